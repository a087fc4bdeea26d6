namespace Zarvo.Korvane;

/// <summary>
/// The opening guide's steps. The numbers are what saves and every gate compare, so they never move, even where the
/// names are out of order (<see cref="Step14"/> comes before <see cref="Step13"/>).
/// </summary>
public enum GuideStep
{
    Step1 = 0, Step2 = 1, Step3 = 2, Step4 = 3, Step5 = 4, Step5A = 5, Step5B = 6, Step5C = 7, Step5D = 8, Step5E = 9,
    Step5F = 10, Step6 = 11, Step7 = 12, Step8 = 13, Step9 = 14, Step10 = 15, Step11 = 16, Step12 = 17, Step14 = 18,
    Step13 = 19, Step14A = 20, Step15 = 21, Step15A = 22, Step15B = 23, Step16 = 24, Step16A = 25, Step17 = 26,
    Step17A = 27, Step18 = 28, Step19 = 29, Step19A = 30, Step20 = 31, Step20A = 32, Step20B = 33, Step20C = 34,
    Step21 = 35, Step22 = 36, Step22A = 37, Step23 = 38, StepNone = 39,
}
