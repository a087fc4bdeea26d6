using System.Globalization;
using System.Reflection;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// An options object read by reflection: its public instance properties that can be read and written (numbers,
/// bools, text) as values, its public parameterless methods as buttons. Edits are written back through the property
/// and raise the object's change notice when it has an <c>OnPropertyChanged(string)</c>.
/// </summary>
public sealed class OptionsSheet(object target)
{
    public object Target { get; } = target;

    /// <summary>One row: a value or a button.</summary>
    public sealed record Entry(string Name, PropertyInfo? Property, MethodInfo? Method)
    {
        public bool IsButton => Method is not null;
        public bool IsToggle => Property?.PropertyType == typeof(bool);
    }

    private static readonly Type[] Editable = [typeof(bool), typeof(int), typeof(float), typeof(double), typeof(string)];

    /// <summary>The values in declaration order, then the buttons.</summary>
    public IReadOnlyList<Entry> Entries()
    {
        var type = Target.GetType();
        var list = new List<Entry>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && Array.IndexOf(Editable, p.PropertyType) >= 0)
                list.Add(new Entry(p.Name, p, null));
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (!m.IsSpecialName && m.GetParameters().Length == 0 && m.Name != "OnPropertyChanged" && !m.ContainsGenericParameters)
                list.Add(new Entry(m.Name, null, m));
        return list;
    }

    public Entry? Find(string name)
    {
        foreach (var e in Entries()) if (e.Name == name) return e;
        return null;
    }

    /// <summary>The value's text ("" for none).</summary>
    public string ValueText(Entry entry) => entry.Property?.GetValue(Target) switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    /// <summary>Writes a typed value; false (and nothing written) when it does not convert.</summary>
    public bool TrySet(string name, string text)
    {
        if (Find(name)?.Property is not { } p) return false;
        if (!DeveloperConsole.ParseStringToObject(p.PropertyType, text ?? "", out var value)) return false;
        return Write(p, value);
    }

    /// <summary>Flips a bool value.</summary>
    public bool Toggle(string name) => Find(name)?.Property is { } p && p.PropertyType == typeof(bool) && Write(p, !(bool)p.GetValue(Target)!);

    /// <summary>Presses a button; what it throws is printed on the console, never passed on.</summary>
    public bool Press(string name)
    {
        if (Find(name)?.Method is not { } m) return false;
        try { m.Invoke(Target, null); return true; }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            DeveloperConsole.Print("Error in " + name + ": " + inner.GetType().Name + ": " + inner.Message);
            ErrorReporting.RecordException(inner);
            return false;
        }
    }

    private bool Write(PropertyInfo p, object? value)
    {
        try { p.SetValue(Target, value); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            DeveloperConsole.Print("Error in " + p.Name + ": " + inner.Message);
            return false;
        }
        Target.GetType().GetMethod("OnPropertyChanged", [typeof(string)])?.Invoke(Target, [p.Name]);
        return true;
    }
}
