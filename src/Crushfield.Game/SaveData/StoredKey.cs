using System.Globalization;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.SaveData;

/// <summary>A key of the preference store: its exact text, its kind and what a missing key reads as.</summary>
public abstract record StoredKey(string Name)
{
    public abstract object DefaultValue { get; }

    /// <summary>A settings key that erasing the player's progress leaves in place.</summary>
    public bool KeptOnReset { get; init; }

    public bool IsStored => Prefs.HasKey(Name);
    public void Delete() => Prefs.DeleteKey(Name);
}

/// <summary>An integer key. <see cref="Write"/> saves at once; <see cref="Set"/> leaves the save to the caller.</summary>
public sealed record IntKey(string Name, int Default = 0) : StoredKey(Name)
{
    public override object DefaultValue => Default;
    public int Read() => Prefs.GetInt(Name, Default);
    /// <summary>For a reader that must tell a missing key from the default.</summary>
    public int ReadOr(int fallback) => Prefs.GetInt(Name, fallback);
    public void Set(int value) => Prefs.SetInt(Name, value);
    public void Write(int value) { Prefs.SetInt(Name, value); Prefs.Save(); }
    /// <summary>Like <see cref="Write"/>, with the save off the game thread: for counters bumped in the middle of play.</summary>
    public void Record(int value) { Prefs.SetInt(Name, value); Prefs.SaveSoon(); }
}

public sealed record FloatKey(string Name, float Default) : StoredKey(Name)
{
    public override object DefaultValue => Default;
    public float Read() => Prefs.GetFloat(Name, Default);
    /// <summary>For a reader with a default of its own.</summary>
    public float ReadOr(float fallback) => Prefs.GetFloat(Name, fallback);
    public void Write(float value) { Prefs.SetFloat(Name, value); Prefs.Save(); }
}

public sealed record TextKey(string Name, string Default = "") : StoredKey(Name)
{
    public override object DefaultValue => Default;
    public string Read() => Prefs.GetString(Name, Default);
    public void Set(string value) => Prefs.SetString(Name, value);
    public void Write(string value) { Prefs.SetString(Name, value); Prefs.Save(); }
}

/// <summary>A family of integer keys: a fixed prefix followed by an index in decimal ("Vehicle3").</summary>
public sealed record IndexedIntKey(string Prefix, int Default = 0)
{
    public IntKey this[int index] => new(Prefix + index.ToString(CultureInfo.InvariantCulture), Default);
}

/// <summary>A family of text keys: a fixed prefix followed by a name ("DesktopKeyGas").</summary>
public sealed record NamedTextKey(string Prefix, string Default = "")
{
    public TextKey this[string name] => new(Prefix + name, Default);
}
