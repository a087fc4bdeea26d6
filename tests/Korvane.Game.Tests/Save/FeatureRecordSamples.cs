/*
 * Builds sample records by reflection and carries them through the stored text or the byte stream
 * for the save tests. Filled starts Fill, which walks a type's public fields and then its settable
 * properties; Value picks something for each by its type and calls Fill again for nested records.
 * The values follow from the seed and the member's position, so the same seed gives the same
 * record as long as reflection lists the members in the same order. Stored, Bytes, Write and
 * ReadBack do the carrying, and FillFeatures gives a player record a full set.
 */
using System.Collections;
using System.Reflection;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Feature records with every field set to a value unlike its default (each a little different, carrying a seed), so a
/// round trip that drops or mixes up a field shows. Nested records and lists of them hold two filled items.
/// </summary>
public static class FeatureRecordSamples
{
    public static T Filled<T>(int seed = 1) where T : new() => (T)Fill(typeof(T), seed, depth: 0);

    private static object Fill(Type type, int seed, int depth)
    {
        var r = Activator.CreateInstance(type)!;
        // Members are numbered from here: with seed 1 the first one gets 101, so an int there
        // becomes 303 and a string "v101é".
        int n = seed * 100;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Counted before the skip below, so a skipped member uses up a number too.
            n++;
            if (f.IsInitOnly || f.Name == "Format") continue;
            // Null means Value has nothing for this type, and the member keeps what the
            // constructor gave it.
            if (Value(f.FieldType, n, depth) is { } v) f.SetValue(r, v);
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            n++;
            // Leaves out properties without a public setter, and indexers, which can't be set
            // without an index.
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            if (Value(p.PropertyType, n, depth) is { } v) p.SetValue(r, v);
        }
        return r;
    }

    private static object? Value(Type t, int n, int depth)
    {
        // A nullable member is filled like its plain type; reflection accepts the plain value for
        // it.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(int)) return n * 3;
        // 2^53 + 101 is odd and has no exact double, so a route that passes a long through a
        // double changes it and is caught.
        if (t == typeof(long)) return (1L << 53) + n;
        if (t == typeof(bool)) return true;
        if (t == typeof(float)) return n + 0.5f;
        // The é lies outside ASCII and shows an encoding that loses characters.
        if (t == typeof(string)) return "v" + n + "é";
        // Steps back from the last value without reaching index 0 while there are two or more:
        // with 4 values and n = 101, 101 % 3 is 2, giving index 1. An enum with one value gets
        // that one.
        if (t.IsEnum) { var values = Enum.GetValues(t); return values.GetValue(values.Length - 1 - n % Math.Max(1, values.Length - 1)); }
        if (t == typeof(string[]) || t == typeof(string?[])) return new[] { "r" + n, "s" + n };
        if (t == typeof(int[])) return new[] { n, n + 1 };
        // Must stand before the general list case, which would also match. The ids exceed the
        // 32-bit range, so one cut to 32 bits shows.
        if (t == typeof(List<SaveData_DrawnObject>)) return new List<SaveData_DrawnObject>
        {
            new() { m_blueprintName = "Pebble_2", m_guid = 9_000_000_000UL + (ulong)n },
            new() { m_blueprintName = "Gem_1", m_guid = 9_000_000_100UL + (ulong)n },
        };
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            // Items get seeds of their own: for n = 105 they are 1050 and 1051, so two swapped or
            // merged items are noticed.
            for (int i = 0; i < 2; i++)
                if (Value(item, n * 10 + i, depth + 1) is { } v) list.Add(v);
            return list;
        }
        // The depth limit ends the recursion for types that contain each other. The step into a
        // list and the step into a record each add one to it.
        if (typeof(ISyncObject).IsAssignableFrom(t) && !t.IsAbstract && depth < 3 && t.GetConstructor(Type.EmptyTypes) is not null) return Fill(t, n, depth + 1);
        return null;
    }

    /// <summary>The stored text of a record.</summary>
    public static string Stored(ISyncObject r) => r.Export().WriteToJson();

    public static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the bytes are taken; ToArray also works on a MemoryStream
        // that has been closed.
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    public static void Write(object record, VxBinaryWriter w) => record.GetType().GetMethod("Write", [typeof(VxBinaryWriter)])!.Invoke(record, [w]);

    /// <summary>A new record of the same kind read from the bytes; the whole stream must be read.</summary>
    public static T ReadBack<T>(T record, byte[] bytes) where T : notnull
    {
        // T may be just an interface at the call, so the runtime type decides what is created.
        var back = (T)Activator.CreateInstance(record.GetType())!;
        using var ms = new MemoryStream(bytes);
        using var r = new VxBinaryReader(new BinaryReader(ms));
        // Reflection wraps what Read throws. Unwrapping lets a test see and expect the actual
        // exception type.
        try { back.GetType().GetMethod("Read", [typeof(VxBinaryReader)])!.Invoke(back, [r]); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
        Assert.Equal(ms.Length, ms.Position);
        return back;
    }

    /// <summary>A player record whose every feature record is filled (the seven-day tasks too).</summary>
    public static void FillFeatures(SaveData_PlayerData p, int seed = 1)
    {
        // Neighbouring seeds make the two entries differ: their numbering starts at 101 and 201
        // for seed 1.
        p.GrowRewardDatas = [Filled<SaveData_GrowRewardData>(seed), Filled<SaveData_GrowRewardData>(seed + 1)];
        p.m_dailyQuestData = Filled<SaveData_DailyQuest>(seed);
        p.eventsData = [Filled<SaveData_Event>(seed), Filled<SaveData_Event>(seed + 1)];
        p.m_smallCheckPassData = Filled<SaveData_SmallCheckPass>(seed);
        p.m_smallPassCheckNewPersonData = Filled<SaveData_SmallPassCheckNewPerson>(seed);
        p.m_bigPassCheckNewPersonData = Filled<SaveData_BigPassCheckNewPerson>(seed);
        p.m_bigCheckPassData = Filled<SaveData_BigCheckPass>(seed);
        p.m_dailyTaskData = Filled<SaveData_DailyTask>(seed);
        p.m_surpriseRouletteData = Filled<SaveData_SurpriseRoulette>(seed);
        p.m_crazyKapow = Filled<SaveData_CrazyKapow>(seed);
        p.m_Bingo = [Filled<SaveData_Bingo>(seed)];
        p.m_taskData = Filled<SaveData_Task>(seed);
        p.m_CardPointPackageData = Filled<SaveData_CardPointPackageData>(seed);
        p.m_BigPassCheckOrderQuests = Filled<SaveData_BigPassCheckOrderQuests>(seed);
        p.m_scratchCardInfo = Filled<SaveData_ScratchCradInfo>(seed);
        p.m_sevenDayTask = Filled<SaveData_SevenDayTaskData>(seed);
    }
}
