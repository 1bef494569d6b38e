using System.Numerics;
using Crushfield.Game.Settings;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Settings;

/// <summary>Puts the motion effects on the scene content that uses them; the scene builders call these.</summary>
public static class MotionEffectsContent
{
    private static readonly Lazy<Material> ArrowMat = new(() => new Material(Color.White, ChevronTexture(), "RampArrows")
    {
        Emission = new Color(0.35f, 0.28f, 0.05f),
        MainTextureScale = new Vector2(1, 4),
    });

    /// <summary>
    /// Types the current level's statement into the objective panel, with a ticking sound, and
    /// shows its play button only once the statement is complete.
    /// </summary>
    public static TextAnimation TypeObjective(SceneObject panel, Text text, SceneObject playButton, IReadOnlyList<string> statements, float secondsPerCharacter = 0.03f)
    {
        text.Value = "";
        playButton.SetActive(false);
        if (panel.GetComponent<AudioSource>() is null)
            panel.AddComponent(new AudioSource { Clip = SoundBank.Click, Loop = true, PlayOnAwake = false, Volume = 0.35f, Pitch = 1.6f, OutputAudioMixerGroup = AudioSystem.Current.Mixer.Sound });
        return panel.AddComponent(new TextAnimation
        {
            textComponent = text,
            typingSpeed = secondsPerCharacter,
            typingSound = SoundBank.Click,
            bodyTextStatment = statements.ToArray(),
            isPlayButtonActive = true,
            playButton = playButton,
        });
    }

    /// <summary>A strip of chevrons running up a ramp's deck, scrolling towards its lip.</summary>
    public static SceneObject RampArrows(SceneObject deck, float deckLength, float deckThickness = 0.5f)
    {
        var strip = MeshObjects.Create("RampArrows", MeshBuilder.Box(2.4f, 0.04f, MathF.Max(1f, deckLength - 1f)), ArrowMat.Value.Copy(), deck,
            new Vector3(0, deckThickness / 2 + 0.03f, 0));
        strip.GetComponent<MeshRenderer>()!.CastShadows = false;
        strip.AddComponent(new TextureScrolling { ScrolY = 0.6f });
        return strip;
    }

    /// <summary>Bobs and spins a pick-up in place of its own motion.</summary>
    public static UpDownAnimation Bob(SceneObject pickUp, float distance = 0.4f, float speed = 1f)
        => pickUp.AddComponent(new UpDownAnimation { moveDistance = distance, moveSpeed = speed });

    /// <summary>Hides a pop-up by itself a while after each showing.</summary>
    public static AutoHide HideAfter(SceneObject popUp, float seconds)
        => popUp.AddComponent(new AutoHide { Hide = true, duration = seconds });

    /// <summary>
    /// A burst, then a lasting effect alongside it, then a closing one alone; restarts each time
    /// <paramref name="root"/> is shown. The loop and end objects start hidden.
    /// </summary>
    public static ParticleHandler ThreePhase(SceneObject root, SceneObject cast, float castSeconds, SceneObject loop, float loopSeconds, SceneObject end)
    {
        loop.SetActive(false);
        end.SetActive(false);
        return root.AddComponent(new ParticleHandler
        {
            castParticle = cast, castFXDuration = castSeconds, loopingParticle = loop, loopDuration = loopSeconds, endParticle = end,
        });
    }

    private static Texture ChevronTexture()
    {
        var t = new Texture(64, 64, "Chevrons");
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var gold = new Color(1f, 0.78f, 0.2f);
        // A "^" per tile: the band between two offset V lines.
        t.Fill((x, y) =>
        {
            float v = y - MathF.Abs(x - 31.5f) * 0.8f;
            return v is > 14 and < 30 ? gold : dark;
        });
        return t;
    }
}
