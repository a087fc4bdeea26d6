using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

public enum Language { NONE = 0, DE = 1, EN = 2, ES = 3, FR = 4, IT = 5, PT_BR = 6, RU = 7, TR = 8 }

public static class LanguageExtensions
{
    public static string GetName(this Language lang) => lang switch
    {
        Language.DE => "Deutsch",
        Language.ES => "Español",
        Language.FR => "Français",
        Language.IT => "Italiano",
        Language.PT_BR => "Português (BR)",
        Language.RU => "русский язык",
        Language.TR => "Türkçe",
        _ => "English",
    };

    /// <summary>The framework language of a system language name as the engine reports it ("German", "French", ...).</summary>
    public static Language ToLanguage(string? systemLanguage) => systemLanguage switch
    {
        "German" => Language.DE,
        "French" => Language.FR,
        "Italian" => Language.IT,
        "Portuguese" => Language.PT_BR,
        "Russian" => Language.RU,
        "Spanish" => Language.ES,
        "Turkish" => Language.TR,
        _ => Language.EN,
    };
}

public static class BitsExtensionMethods
{
    public static string ToBinaryString(this uint number, int padding = 0)
    {
        var s = number == 0 ? "" : Convert.ToString(number, 2);
        return padding >= 1 ? s.PadLeft(padding, '0') : s;
    }

    public static uint AddBit(this uint number, uint value) => number | value;
}

public static class NumericExtensions
{
    public static float ClampAngle(float angle, float min, float max)
    {
        while (angle < -360f || angle > 360f) angle += angle < -360f ? 360f : -360f;
        return Math.Clamp(angle, min, max);
    }

    public static T Clamp<T>(this T val, T min, T max) where T : IComparable<T>
    {
        if (val.CompareTo(min) < 0) return min;
        if (val.CompareTo(max) <= 0) return val;
        return max;
    }
}

public static class ExtensionMethods
{
    /// <summary>Degrees from the +y axis toward +x.</summary>
    public static float ToAngleDeg(this Vector2 v) => MathF.Atan2(v.X, v.Y) * (180f / MathF.PI);

    /// <summary>(cos a, sin a) for a in degrees from the +x axis; not the inverse of <see cref="ToAngleDeg"/>.</summary>
    public static Vector2 DegToVector(this float angle)
    {
        float a = angle * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static bool isPowerOfTwo(this int x) => x != 0 && (x & (x - 1)) == 0;
}

public static class CommonUtils
{
    public static string? EnumToString(Enum? enumValue, bool toLower = false)
    {
        if (enumValue is null) return null;
        var name = enumValue.ToString();
        return toLower ? name.ToLowerInvariant() : name;
    }

    /// <summary>The member named by the text, ignoring case; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static T ParseEnum<T>(string text) where T : struct, Enum => Enum.Parse<T>(text, ignoreCase: true);
}

public static class AttributeExtensions
{
    public static TValue? GetAttributeValue<TAttribute, TValue>(this Type type, Func<TAttribute, TValue> valueSelector)
        where TAttribute : Attribute =>
        type.GetCustomAttributes(typeof(TAttribute), inherit: true).FirstOrDefault() is TAttribute a ? valueSelector(a) : default;
}

public static class Benchmark
{
    public static void CalculateTime(Action action, string name)
    {
        var start = DateTime.Now;
        action();
        var seconds = (DateTime.Now - start).TotalSeconds;
        EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Benchmark] Function: {0} took {1}", name, seconds));
    }
}

public class Enums { }

/// <summary>Marks an enumeration field to be edited as a set of flags; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute : Attribute { }
