using System.Diagnostics;
using Korvane.Engine.Raylib;

// Prints the milliseconds from the process start to the end of the atlas's first drawn frame.
double ms = 0;
BareAtlasWindow.DrawFirstFrame(1280, 720, () => ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
Console.WriteLine(FormattableString.Invariant($"first-frame-ms {ms:F1}"));
Console.WriteLine(FormattableString.Invariant($"processor-ms {Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0}"));
