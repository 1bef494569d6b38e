using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// Moves the tyres, rims, axles, links and shocks after the wheels each frame: the vehicle
/// controller poses the wheel objects, and the two running-gear meshes are rewritten to match.
/// Each mesh has a twin and the two take turns, so the one being rewritten is never the one the
/// renderer may still be drawing from the frame before (a software renderer stalls on that).
/// Wheels that have not moved rewrite nothing. While the wheels are hidden (a stunt rolls the
/// body) the tyres ride the body at rest. Nothing is drawn without a window, so nothing is
/// rewritten there either.
/// </summary>
public sealed class TruckRunningGear : Behaviour
{
    public TruckModel? Model;
    /// <summary>The wheel objects the vehicle controller moves, FL FR RL RR.</summary>
    public Transform[] Wheels = [];
    public MeshRenderer? Tyres;
    public MeshRenderer? Gear;
    /// <summary>Off while the truck is far away and drawn by its distant model.</summary>
    public bool Near = true;

    private readonly Matrix4x4[] _poses = new Matrix4x4[4];
    private readonly Matrix4x4[] _shown = new Matrix4x4[4];
    private Mesh[]? _tyres, _gear;
    private int _turn;
    private bool _posed;
    private bool _drawn = true;

    protected override void Start() => _drawn = !Engine.Current.Backend.IsHeadless;

    protected override void LateUpdate()
    {
        if (_drawn && Near) Refresh();
    }

    /// <summary>Poses both meshes from where the wheels are now.</summary>
    public void Refresh()
    {
        if (Model is null || Tyres?.Mesh is null || Gear?.Mesh is null || Wheels.Length != 4) return;
        var toLocal = Gear.Transform.WorldToLocalMatrix;
        var mounts = Model.Dims.Mounts;
        bool moved = !_posed;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            _poses[i] = w.SceneObject.ActiveInHierarchy ? w.LocalToWorldMatrix * toLocal : Matrix4x4.CreateTranslation(mounts[i]);
            if (_poses[i] != _shown[i]) moved = true;
        }
        if (!moved) return;
        _tyres ??= [Tyres.Mesh, Tyres.Mesh.Clone("Tyres")];
        _gear ??= [Gear.Mesh, Gear.Mesh.Clone("RunningGear")];
        _turn ^= 1;
        RunningGearModel.PoseTyres(_tyres[_turn], Model.Tyre, _poses);
        Model.Gear.Pose(_gear[_turn], _poses);
        Tyres.Mesh = _tyres[_turn];
        Gear.Mesh = _gear[_turn];
        _poses.CopyTo(_shown, 0);
        _posed = true;
    }
}

/// <summary>
/// Level of detail: close to the camera a truck is drawn in full, further away by its distant
/// model of a few hundred triangles. The switch distance grows with the graphics quality.
/// </summary>
public sealed class TruckDetail : Behaviour
{
    /// <summary>Metres to the switch at Low, Medium and High quality.</summary>
    public static readonly float[] Distances = [26f, 34f, 42f];

    public MeshRenderer[] Near = [];
    public MeshRenderer? Far;
    public TruckRunningGear? RunningGear;

    public bool IsNear { get; private set; } = true;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        float limit = Distances[Math.Clamp(QualitySettings.GetQualityLevel(), 0, Distances.Length - 1)];
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        // A little slack either side, so a truck on the edge does not flicker between the two.
        bool near = IsNear ? d < limit + 3f : d < limit - 3f;
        if (near != IsNear) Show(near);
    }

    public void Show(bool near)
    {
        IsNear = near;
        foreach (var r in Near) r.Visible = near;
        if (Far is not null) Far.Visible = !near;
        if (RunningGear is not null)
        {
            RunningGear.Near = near;
            if (near) RunningGear.Refresh();
        }
    }
}
