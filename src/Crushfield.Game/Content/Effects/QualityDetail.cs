using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// Detail that the lower graphics levels leave out to keep the frame rate: its renderer draws
/// only at <see cref="MinLevel"/> and above (0 Low, 1 Medium, 2 High). High always shows it all.
/// </summary>
public sealed class QualityDetail : Behaviour
{
    public int MinLevel = 1;

    private MeshRenderer? _renderer;
    private int _level = -1;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        int level = QualitySettings.GetQualityLevel();
        if (level == _level || _renderer is null) return;
        _level = level;
        _renderer.Visible = level >= MinLevel;
    }
}
