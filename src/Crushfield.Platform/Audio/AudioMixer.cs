namespace Crushfield.Platform.Audio;

/// <summary>A mixer group: sources routed here are scaled by its levels and its parents'.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent) { Name = name; Parent = parent; }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    internal readonly List<string> Parameters = new();
    internal float OwnGain = 1f;

    public override string ToString() => Name;
}

/// <summary>
/// Groups Master → Music, Sound, SFX, with exposed levels in decibels: "Master" on Master,
/// "MusicVolume" on Music, "SoundVolume" and "Sound" on Sound, "SFXVolume" on SFX. A group's gain
/// is the product of its levels (linear = 10^(dB/20)); -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AudioMixerGroup Group, float Db)> _params = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fixed = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = AddGroup("Master", null);
        Music = AddGroup("Music", Master);
        Sound = AddGroup("Sound", Master);
        Sfx = AddGroup("SFX", Master);
        Expose("Master", Master);
        Expose("MusicVolume", Music);
        Expose("SoundVolume", Sound);
        Expose("Sound", Sound);
        Expose("SFXVolume", Sfx);
    }

    /// <summary>The running engine's mixer (the game has one).</summary>
    public static AudioMixer Main => AudioSystem.Current.Mixer;

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Sound { get; }
    public AudioMixerGroup Sfx { get; }
    public IEnumerable<AudioMixerGroup> Groups => _groups.Values;
    public IEnumerable<string> ExposedParameters => _params.Keys;

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    private AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent) => _groups[name] = new AudioMixerGroup(name, parent);

    private void Expose(string parameter, AudioMixerGroup group)
    {
        _params[parameter] = (group, 0f);
        group.Parameters.Add(parameter);
    }

    /// <summary>
    /// Sets an exposed level in dB. Unknown names are refused (false); -∞ and NaN mean silence.
    /// A level fixed with <see cref="Override"/> is known (true) but stays as it was fixed.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        if (_fixed.Contains(name)) return _params.ContainsKey(name);
        return Apply(name, decibels);
    }

    /// <summary>
    /// Fixes a level for the rest of the run, over whatever the game applies later (stored
    /// settings, sliders): the command line's levels, for tuning and tests. False for unknown names.
    /// </summary>
    public bool Override(string name, float decibels)
    {
        if (!Apply(name, decibels)) return false;
        _fixed.Add(name);
        return true;
    }

    public bool IsOverridden(string name) => _fixed.Contains(name);

    private bool Apply(string name, float decibels)
    {
        if (!_params.TryGetValue(name, out var p)) return false;
        float db = float.IsNaN(decibels) ? MinDecibels : Math.Clamp(decibels, MinDecibels, MaxDecibels);
        _params[name] = (p.Group, db);
        float gain = 1f;
        foreach (var param in p.Group.Parameters) gain *= ToLinear(_params[param].Db);
        p.Group.OwnGain = gain;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        if (_params.TryGetValue(name, out var p)) { decibels = p.Db; return true; }
        decibels = 0;
        return false;
    }

    /// <summary>The product of the group's levels and its parents'.</summary>
    public static float GainOf(AudioMixerGroup? group)
    {
        float g = 1f;
        for (var x = group; x is not null; x = x.Parent) g *= x.OwnGain;
        return g;
    }

    public static float ToLinear(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(factor), with 0 (or less) as the lowest level.</summary>
    public static float ToDecibels(float linear) => linear <= 0 ? MinDecibels : Math.Max(MinDecibels, 20f * MathF.Log10(linear));
}
