using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>A one-shot effect object: hides itself a moment after it is shown.</summary>
internal sealed class AutoHide : Behaviour
{
    public float Seconds = 1.5f;

    protected override void OnEnable() => InvokeRealtime(() => SceneObject.SetActive(false), Seconds);
}

/// <summary>The name of the truck on show in the garage.</summary>
internal sealed class GarageNameplate : Behaviour
{
    public VehicleManager? Garage;
    public Text? Label;

    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void LateUpdate()
    {
        if (Garage is null || Label is null || Garage.CurrentVehicle == _shown) return;
        _shown = Garage.CurrentVehicle;
        Label.Value = _shown >= 0 && _shown < Garage.VehiclesCard.Length ? Garage.VehiclesCard[_shown].Name.ToUpperInvariant() : "";
    }
}

/// <summary>Marks the stored choice among a row of cards (weather), refreshed each frame it shows.</summary>
internal sealed class ChoiceHighlight : Behaviour
{
    public SceneObject[] Marks = Array.Empty<SceneObject>();
    public Func<int> Chosen = () => 0;

    protected override void LateUpdate()
    {
        int c = Chosen();
        for (int i = 0; i < Marks.Length; i++)
            if (Marks[i].ActiveSelf != (i == c)) Marks[i].SetActive(i == c);
    }
}
