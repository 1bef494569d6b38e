using Crushfield.Platform.Objects;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// Takes the garage's truck off the turntable while its panel is open (the mode, weather and level
/// cards would otherwise sit over it) and puts back exactly what it took when the panel closes.
/// </summary>
internal sealed class GarageTruckHider : Behaviour
{
    public SceneObject[] Trucks = [];
    private readonly List<SceneObject> _hidden = [];

    protected override void OnEnable()
    {
        foreach (var truck in Trucks)
        {
            if (!truck.IsLive() || !truck.ActiveSelf) continue;
            truck.SetActive(false);
            _hidden.Add(truck);
        }
    }

    protected override void OnDisable()
    {
        foreach (var truck in _hidden)
            if (truck.IsLive()) truck.SetActive(true);
        _hidden.Clear();
    }
}
