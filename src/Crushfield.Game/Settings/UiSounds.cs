using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Settings;

/// <summary>
/// The soft tick when the mouse comes onto a button or keys and the pad move the focus, on the
/// interface sound group at the stored sound volume (the click's). Lives for the whole run.
/// </summary>
public sealed class UiSounds : Behaviour
{
    public static UiSounds? instance;

    /// <summary>The tick is quieter than the click it comes before.</summary>
    public const float TickVolume = 0.6f;

    private AudioSource? _source;
    private UiModule? _ui;

    /// <summary>How many ticks were played (for tests).</summary>
    public int TicksPlayed { get; private set; }

    protected override void Awake()
    {
        if (!Singleton.RegisterOrDestroyNewcomer(ref instance, this)) return;
        SceneObject.MarkPersistent();
        // The clip is made on first use (or behind the splash), not while the run starts.
        _source = SceneObject.AddComponent(new AudioSource { PlayOnAwake = false, OutputAudioMixerGroup = AudioSystem.Current.Mixer.Sound });
        _ui = UiModule.For(Engine);
        _ui.Hovered.Subscribe(OnHovered);
    }

    private void OnHovered(Selectable control)
    {
        TicksPlayed++;
        _source?.PlayOneShot(SoundBank.Tick, StoredSettings.Sound_Volume * TickVolume);
    }

    protected override void OnDestroy()
    {
        _ui?.Hovered.Unsubscribe(OnHovered);
        Singleton.Unregister(ref instance, this);
    }
}
