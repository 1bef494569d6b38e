using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// Moves the tyres, rims, axles, links and shocks after the wheels each frame: the vehicle
/// controller poses the wheel objects, and the two running-gear meshes are rewritten to match.
/// While the wheels are hidden (a stunt rolls the body) the tyres ride the body at rest.
/// Nothing is drawn without a window, so nothing is rewritten there either.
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
    private bool _drawn = true;

    protected override void Start() => _drawn = !Engine.Current.Backend.IsHeadless;

    protected override void LateUpdate()
    {
        if (_drawn && Near) Refresh();
    }

    /// <summary>Poses both meshes from where the wheels are now.</summary>
    public void Refresh()
    {
        if (Model is null || Tyres?.Mesh is not { } tyres || Gear?.Mesh is not { } gear || Wheels.Length != 4) return;
        var toLocal = Gear.Transform.WorldToLocalMatrix;
        var mounts = Model.Dims.Mounts;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            _poses[i] = w.SceneObject.ActiveInHierarchy ? w.LocalToWorldMatrix * toLocal : Matrix4x4.CreateTranslation(mounts[i]);
        }
        RunningGearModel.PoseTyres(tyres, Model.Tyre, _poses);
        Model.Gear.Pose(gear, _poses);
    }
}

/// <summary>
/// Level of detail: close to the camera a truck is drawn in full, further away by its distant
/// model of a few hundred triangles. The switch distance grows with the graphics quality.
/// </summary>
public sealed class TruckDetail : Behaviour
{
    /// <summary>Metres to the switch at Low, Medium and High quality.</summary>
    public static readonly float[] Distances = [28f, 38f, 50f];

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
