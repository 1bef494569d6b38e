using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// Moves the tyres, rims, axles, links and shocks after the wheels each frame: the vehicle
/// controller poses the wheel objects, and the running-gear meshes are rewritten to match. Each
/// mesh has a twin and the two take turns, so the one being rewritten is never the one the
/// renderer may still be drawing from the frame before (a software renderer stalls on that).
/// Wheels that have not moved rewrite nothing. Past arm's length the suspension is left out.
/// While the wheels are hidden (a stunt rolls the body) the tyres ride the body at rest.
/// Nothing is drawn without a window, so nothing is rewritten there either.
/// </summary>
public sealed class TruckRunningGear : Behaviour
{
    public TruckModel? Model;
    /// <summary>The wheel objects the vehicle controller moves, FL FR RL RR.</summary>
    public Transform[] Wheels = [];
    public MeshRenderer? Tyres;
    public MeshRenderer? Rims;
    public MeshRenderer? Suspension;
    /// <summary>Off while the truck is far away and drawn by its distant model.</summary>
    public bool Near = true;
    /// <summary>Off beyond arm's length: tyres and rims only.</summary>
    public bool Close = true;

    private readonly Matrix4x4[] _poses = new Matrix4x4[4];
    private readonly Matrix4x4[] _shown = new Matrix4x4[4];
    private Mesh[]? _tyres, _rims, _suspension;
    private Mesh[]? _tyreTemplates, _rimTemplates;
    private int _turn;
    private bool _posed, _suspensionPosed;
    private bool _drawn = true;

    protected override void Start()
    {
        _drawn = !Engine.Current.Backend.IsHeadless;
        // The twins are made with the level: made when a far truck first drives near, they were a spike in play.
        Twins();
    }

    /// <summary>The second set of wheel meshes each frame swaps to; made once (the level makes them at load).</summary>
    internal void Twins()
    {
        if (Model is null || Tyres?.Mesh is null || Rims?.Mesh is null || Suspension?.Mesh is null) return;
        _tyres ??= [Tyres.Mesh, Tyres.Mesh.Clone("Tyres")];
        _rims ??= [Rims.Mesh, Rims.Mesh.Clone("Rims")];
        _suspension ??= [Suspension.Mesh, Suspension.Mesh.Clone("Suspension")];
        _tyreTemplates ??= [Model.Tyre, Model.Tyre, Model.Tyre, Model.Tyre];
        _rimTemplates ??= Model.Gear.RimsPerWheel(Model.RimLeft, Model.RimRight);
    }

    protected override void LateUpdate()
    {
        if (_drawn && Near) Refresh();
    }

    /// <summary>Poses the meshes from where the wheels are now.</summary>
    public void Refresh()
    {
        if (Model is null || Tyres?.Mesh is null || Rims?.Mesh is null || Suspension?.Mesh is null || Wheels.Length != 4) return;
        var toLocal = Tyres.Transform.WorldToLocalMatrix;
        var dims = Model.Dims;
        bool moved = !_posed || (Close && !_suspensionPosed);
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            _poses[i] = w.SceneObject.ActiveInHierarchy ? w.LocalToWorldMatrix * toLocal : Matrix4x4.CreateTranslation(dims.Mount(i));
            if (_poses[i] != _shown[i]) moved = true;
        }
        if (!moved) return;
        Twins();
        _turn ^= 1;
        RunningGearModel.PoseWheels(_tyres![_turn], _tyreTemplates!, _poses);
        RunningGearModel.PoseWheels(_rims![_turn], _rimTemplates!, _poses);
        Tyres.Mesh = _tyres[_turn];
        Rims.Mesh = _rims[_turn];
        _suspensionPosed = Close;
        if (Close)
        {
            Model.Gear.Pose(_suspension![_turn], _poses);
            Suspension.Mesh = _suspension[_turn];
        }
        _poses.CopyTo(_shown, 0);
        _posed = true;
    }
}

/// <summary>
/// Level of detail: close to the camera a truck is drawn in full; further off without its
/// suspension; further still by its distant model of a few hundred triangles. The distances grow
/// with the graphics quality.
/// </summary>
public sealed class TruckDetail : Behaviour
{
    /// <summary>Metres to the distant model at Low, Medium and High quality.</summary>
    public static readonly float[] Distances = [20f, 26f, 32f];
    /// <summary>Metres beyond which the links and shocks are left out, at Low, Medium and High.</summary>
    public static readonly float[] SuspensionDistances = [10f, 14f, 18f];

    public MeshRenderer[] Near = [];
    public MeshRenderer? Far;
    public MeshRenderer? Suspension;
    public TruckRunningGear? RunningGear;

    public bool IsNear { get; private set; } = true;
    public bool IsClose { get; private set; } = true;

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        int q = Math.Clamp(QualitySettings.GetQualityLevel(), 0, Distances.Length - 1);
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        // A little slack either side, so a truck on the edge does not flicker between the two.
        bool near = IsNear ? d < Distances[q] + 3f : d < Distances[q] - 3f;
        bool close = near && (IsClose ? d < SuspensionDistances[q] + 2f : d < SuspensionDistances[q] - 2f);
        if (near != IsNear || close != IsClose) Show(near, close);
    }

    public void Show(bool near, bool close)
    {
        IsNear = near;
        IsClose = close;
        foreach (var r in Near) r.Visible = near;
        if (Suspension is not null) Suspension.Visible = close;
        if (Far is not null) Far.Visible = !near;
        if (RunningGear is not null)
        {
            RunningGear.Near = near;
            RunningGear.Close = close;
            if (near) RunningGear.Refresh();
        }
    }
}
