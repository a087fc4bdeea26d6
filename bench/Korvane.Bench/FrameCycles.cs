namespace Korvane.Bench;

/// <summary>
/// A camp set up, then only frames or only bare loops, for a counter outside the process
/// (<c>perf stat -e cycles:u,instructions:u</c>): run it with a count of 0 and with a large one, and the difference
/// is what the frames or loops cost, in cycles the process itself ran, which a loaded machine moves far less than
/// the wall clock.
/// </summary>
internal static class FrameCycles
{
    public static int Run(string what, int count)
    {
        // KV_OBJECTS=n: a camp of that many objects (2,000 unless told).
        int objects = int.TryParse(Environment.GetEnvironmentVariable("KV_OBJECTS"), out var n) ? n : 2000;
        using var camp = CampFixture.Start(objects, settleFrames: 300);
        if (Environment.GetEnvironmentVariable("KV_REST") == "1") camp.StopIdleAnimations();
        var bare = BareQuadLoop.From(camp.Host.Engine);
        // Warm both up alike, so the counted runs are of compiled, settled code.
        camp.Host.Step(200);
        for (int i = 0; i < 200; i++) bare.Run();
        if (what == "hash") return Hash(camp, count);
        if (what == "frames") camp.Host.Step(count);
        else if (what == "bare") for (int i = 0; i < count; i++) bare.Run();
        Console.WriteLine($"{what} {count}");
        return 0;
    }

    /// <summary>
    /// A hash of every frame's draw list over a number of frames, the pointer resting and moving across the camp in
    /// turns: two builds that draw alike print the same hashes.
    /// </summary>
    private static int Hash(CampFixture camp, int count)
    {
        var host = camp.Host;
        ulong all = 14695981039346656037;
        void Mix(ulong v) { all ^= v; all *= 1099511628211; }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        void MixS(string? s) { if (s is null) { Mix(0); return; } foreach (char ch in s) Mix(ch); Mix((ulong)s.Length); }
        for (int frame = 0; frame < count; frame++)
        {
            if (frame % 40 == 0) host.Pointer.Hover(new System.Numerics.Vector2(200 + frame % 800, 150 + frame * 7 % 400));
            host.Step();
            var list = host.Frame;
            foreach (var p in list.Passes) { MixS(p.CameraName); Mix((ulong)p.FirstItem); Mix((ulong)p.ItemCount); MixF(p.Viewport.X); MixF(p.Viewport.Width); }
            foreach (var i in list.Items)
            {
                Mix((ulong)i.Pass); Mix((ulong)i.Kind); MixS(i.SpriteName); MixS(i.Text); MixS(i.MaterialName); MixS(i.Source?.Name);
                MixF(i.ScreenRect.X); MixF(i.ScreenRect.Y); MixF(i.ScreenRect.Width); MixF(i.ScreenRect.Height);
                MixF(i.Tint.R); MixF(i.Tint.G); MixF(i.Tint.B); MixF(i.Tint.A);
                Mix(i.Clip is { } c ? BitConverter.SingleToUInt32Bits(c.X) ^ ((ulong)BitConverter.SingleToUInt32Bits(c.Width) << 32) : 1);
                Mix((ulong)i.SortingLayerPosition); Mix((ulong)(uint)i.SortingOrder); Mix((ulong)i.RenderQueue); Mix((ulong)i.QuadCount); Mix((ulong)i.FirstQuad);
            }
            foreach (var q in list.Quads)
            {
                MixF(q.P0.X); MixF(q.P0.Y); MixF(q.P1.X); MixF(q.P1.Y); MixF(q.P2.X); MixF(q.P2.Y); MixF(q.P3.X); MixF(q.P3.Y);
                MixF(q.Uv0.X); MixF(q.Uv0.Y); MixF(q.Uv2.X); MixF(q.Uv2.Y);
                Mix((ulong)(q.C0.R | q.C0.G << 8 | q.C0.B << 16 | q.C0.A << 24)); Mix((ulong)(q.C2.R | q.C2.A << 8));
                Mix((ulong)q.Texture.Id); Mix((ulong)q.Item);
            }
            if (frame % 100 == 99) Console.WriteLine($"frame {frame + 1}: {all:x16} ({list.Items.Count} items, {list.QuadCount} quads)");
        }
        return 0;
    }
}
