namespace Quadrille.Engine.Audio;

/// <summary>
/// A mixer: a master group, child groups under it, and named float parameters exposed for the game to set.
/// A volume parameter is in decibels and drives a group's attenuation: gain = 10^(dB/20), with -80 dB as silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly List<string> _parameterOrder = [];

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    private AudioMixerGroup? _output;

    /// <summary>A group of another mixer this one's master feeds, if any.</summary>
    public AudioMixerGroup? Output
    {
        get => _output;
        set
        {
            for (var m = value?.Mixer; m is not null; m = m._output?.Mixer)
                if (ReferenceEquals(m, this)) throw new InvalidOperationException($"Mixer '{Name}' would feed itself.");
            _output = value;
        }
    }

    public IReadOnlyList<string> ExposedParameters => _parameterOrder;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.Mixer, this))
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    /// <summary>The first group of that name, or none.</summary>
    public AudioMixerGroup? FindGroup(string name) => _groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Exposes a group's volume (dB) under a name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        Add(parameter, new Parameter(group, group.BaseVolumeDb));
    }

    /// <summary>Exposes a plain float (for effects the host may read) with its default value.</summary>
    public void ExposeParameter(string parameter, float defaultValue) => Add(parameter, new Parameter(null, defaultValue));

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_parameters.TryGetValue(parameter, out var p) || !float.IsFinite(value)) return false;
        if (p.Group is not null) value = Math.Clamp(value, SilenceDb, MaxDb);
        p.Override = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (!_parameters.TryGetValue(parameter, out var p))
        {
            value = 0f;
            return false;
        }
        value = p.Value;
        return true;
    }

    /// <summary>Drops a set value, back to the mixer's own (the group's base volume or the default).</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_parameters.TryGetValue(parameter, out var p)) return false;
        p.Override = null;
        return true;
    }

    public static float DbToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0f ? SilenceDb : Math.Clamp(20f * MathF.Log10(gain), SilenceDb, MaxDb);

    /// <summary>The dB a group plays at: a set exposed parameter bound to it, else its base volume.</summary>
    internal float VolumeDbOf(AudioMixerGroup group)
    {
        foreach (var name in _parameterOrder)
        {
            var p = _parameters[name];
            if (ReferenceEquals(p.Group, group) && p.Override is { } set) return set;
        }
        return group.BaseVolumeDb;
    }

    private void Add(string parameter, Parameter p)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!_parameters.TryAdd(parameter, p)) throw new InvalidOperationException($"Mixer '{Name}' already exposes '{parameter}'.");
        _parameterOrder.Add(parameter);
    }

    private sealed class Parameter(AudioMixerGroup? group, float defaultValue)
    {
        public AudioMixerGroup? Group { get; } = group;
        public float Default { get; } = defaultValue;
        public float? Override { get; set; }
        public float Value => Override ?? (Group?.BaseVolumeDb ?? Default);
    }

    public override string ToString() => Name;
}

/// <summary>A channel of a mixer that sources play into; its volume and its parents' multiply.</summary>
public sealed class AudioMixerGroup
{
    private float _baseVolumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own attenuation in dB when no exposed parameter overrides it.</summary>
    public float BaseVolumeDb
    {
        get => _baseVolumeDb;
        set => _baseVolumeDb = Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
    }

    /// <summary>The attenuation it plays at now, in dB.</summary>
    public float VolumeDb => Mixer.VolumeDbOf(this);

    /// <summary>Linear gain of this group, its parents and any mixer it feeds.</summary>
    public float Gain
    {
        get
        {
            var gain = AudioMixer.DbToGain(VolumeDb);
            if (Parent is not null) gain *= Parent.Gain;
            else if (Mixer.Output is { } output) gain *= output.Gain;
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
