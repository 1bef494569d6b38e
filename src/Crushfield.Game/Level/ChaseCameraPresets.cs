using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>The three chase-camera framings the player cycles through, and which one is in use.</summary>
public sealed class ChaseCameraPresets
{
    public readonly record struct Preset(float Pitch, float Distance, float Height, float? Damping, int Next);

    /// <summary>Number of the preset to apply next (1 to 3; 0 and 3 both mean the first).</summary>
    public int camId = 1;

    /// <summary>The preset a number selects, or null when it selects none.</summary>
    public static Preset? For(int id) => id switch
    {
        0 or 3 => new Preset(21.1f, 7.16f, 2.77f, 0.7f, 1),
        1 => new Preset(24.1f, 4.09f, 3.05f, null, 2),
        2 => new Preset(15.8f, 5.5f, 2.12f, null, 3),
        _ => null,
    };

    /// <summary>Applies the selected preset and moves the selection on; an unknown number changes nothing.</summary>
    public void ApplyNext(ChaseCamera? camera)
    {
        if (For(camId) is not { } preset) return;
        if (camera is not null)
        {
            camera.Pitch = preset.Pitch;
            camera.Distance = preset.Distance;
            camera.Height = preset.Height;
            if (preset.Damping is { } damping) camera.RotationDamping = damping;
        }
        camId = preset.Next;
    }

    /// <summary>Applies the preset in use again, e.g. after the wreck view moved the camera away.</summary>
    public void Reapply(ChaseCamera? camera)
    {
        camId--;
        ApplyNext(camera);
    }
}
