/*
 * Lets the player change tyre texture and headlight colour of the chosen truck, with a second
 * camera that glides to the part being changed. While the panel is enabled this camera replaces
 * the main one, and OnDisable gives control back. Both kinds of change go to the VehicleScriptable
 * picked by DataManager's Current_Vehicle. The headlight part depends on DataAssigner, which puts
 * the flares of a truck instance into that record when the truck is enabled.
 */
using System.Numerics;
using Crushfield.Game.Core;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Menus;

/// <summary>
/// Tyres and headlight colour of the chosen truck. Choices change the shared truck records in
/// memory only, so they last until the game quits.
/// </summary>
public class VehicleCutomization : PanelHandler
{
    public SceneObject? header;
    public OrbitCamera? orbitCamObejct;
    public VehicleScriptable[] vehcileCards = Array.Empty<VehicleScriptable>();
    public Texture[] tyreTextures = Array.Empty<Texture>();
    public Transform? tyreItemPanel;
    public Slider? redSlider;
    public Slider? greenSlider;
    public Slider? blueSlider;
    private Color lensNewColor = Color.White;
    public Camera? MainCamera;
    public Transform? moveAbleCam;
    public Transform? OrignalTarget;
    public Transform? TragetCam1;
    public Transform? TragetCam2;
    public ScrollRect? scrollRect;
    public float scrollDuration = 2f;
    public float pauseDuration = 1f;

    private Sequence? _listAnimation;

    public Color LensColor => lensNewColor;

    /// <summary>
    /// Read anew on each use, so a change of truck needs no notice here. Without live data truck 0
    /// is assumed.
    /// </summary>
    private int Chosen => DataManager.Instance.IsLive() ? DataManager.Instance!.Current_Vehicle : 0;

    /// <summary>
    /// Null when the chosen number has no record; callers then skip the truck and carry on with the
    /// rest or return.
    /// </summary>
    private VehicleScriptable? Card => Chosen >= 0 && Chosen < vehcileCards.Length ? vehcileCards[Chosen] : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (orbitCamObejct is not null) orbitCamObejct.Orbiting = false;
        moveAbleCam?.SceneObject.SetActive(true);
        if (MainCamera is not null) MainCamera.Enabled = false;
        header?.SetActive(false);
        PlayListAnimation();
    }

    /// <summary>
    /// Sends the moving camera towards its home position and reverses each switch made in OnEnable.
    /// A switch added there needs its counterpart here.
    /// </summary>
    protected override void OnDisable()
    {
        Glide(OrignalTarget);
        if (orbitCamObejct is not null) orbitCamObejct.Orbiting = true;
        if (MainCamera is not null) MainCamera.Enabled = true;
        moveAbleCam?.SceneObject.SetActive(false);
        header?.SetActive(true);
    }

    public void ChangeCameraForTyre()
    {
        Glide(TragetCam1);
        PlayListAnimation();
    }

    public void ChangeCameraForHeadLight() => Glide(TragetCam2);

    /// <summary>
    /// Moves and turns the camera to a target over one second, reading the target's position and
    /// angles once at the start.
    /// </summary>
    private void Glide(Transform? target)
    {
        if (moveAbleCam is null || target is null) return;
        // Ends a glide still under way, so that two quick clicks do not pull the camera to two
        // places.
        Tween.Kill(moveAbleCam);
        Tween.Move(moveAbleCam, target.Position, 1f).SetEase(Ease.OutSine);
        // SetTarget ties the rotation to the camera, which is what lets the Kill above find it
        // next time.
        Tween.Rotate(moveAbleCam, target.EulerAngles, 1f, RotateMode.Shortest).SetEase(Ease.OutSine).SetTarget(moveAbleCam);
    }

    /// <summary>
    /// Scrolls the list to its end, rests, and scrolls back to show that there is more to see. With
    /// the default durations this takes 2 + 1 + 2 = 5 seconds.
    /// </summary>
    private void PlayListAnimation()
    {
        if (scrollRect is null) return;
        var scroll = scrollRect;
        // Replaying starts from wherever the list is now.
        _listAnimation?.Kill();
        _listAnimation = Tween.Sequence()
            .Append(Tween.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, 1f, scrollDuration))
            .AppendInterval(pauseDuration)
            .Append(Tween.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, 0f, scrollDuration))
            .AppendCallback(() => Log.Info("Horizontal scroll animation completed!"))
            .SetTarget(this);
    }

    public void ChangeTyreOfCar(int _tyreId)
    {
        if (_tyreId < 0 || _tyreId >= tyreTextures.Length) return;
        int c = Chosen;
        var card = Card;
        // The material is picked by truck number, not by tyre id: truck 2 uses entry 2 of its own
        // record's TyreMaterial. A card that is not null already proves that c is not negative, so
        // only the upper bound is tested.
        if (card is not null && c < card.TyreMaterial.Length && card.TyreMaterial[c] is not null)
            card.TyreMaterial[c].MainTexture = tyreTextures[_tyreId];
        if (tyreItemPanel is null) return;
        for (int i = 0; i < tyreTextures.Length && i < tyreItemPanel.ChildCount; i++)
            Tick(i)?.SetActive(false);
        // Comes after the loop that clears the ticks, so the chosen one stays on.
        Tick(_tyreId)?.SetActive(true);
    }

    private SceneObject? Tick(int i)
    {
        if (tyreItemPanel is null || i >= tyreItemPanel.ChildCount) return null;
        var item = tyreItemPanel.GetChild(i);
        return item.ChildCount > 0 ? item.GetChild(0).SceneObject : null;
    }

    public void OnUpdatelensColorChange()
    {
        // Slider values count on a scale of 0 to 255 and are divided down to 0 to 1, so 51 becomes
        // 0.2. A missing slider counts as 255, which is full strength for that channel.
        lensNewColor = new Color((redSlider?.Value ?? 255f) / 255f, (greenSlider?.Value ?? 255f) / 255f, (blueSlider?.Value ?? 255f) / 255f, 1f);
        var card = Card;
        if (card is null) return;
        // The flares are null until a truck has handed them over; the colour is then kept in
        // lensNewColor alone.
        if (card.lensFlare1 is not null) card.lensFlare1.Color = lensNewColor;
        if (card.lensFlare2 is not null) card.lensFlare2.Color = lensNewColor;
    }

    public override void OnNextClick() => base.OnNextClick();
}

/// <summary>On each truck instance: hands its own headlight flares to the truck's record when it shows.</summary>
public class DataAssigner : Behaviour
{
    public VehicleScriptable? myVehcile;
    public LensFlare? lenseFlare1;
    public LensFlare? lenseFlare2;

    protected override void OnEnable()
    {
        // Both flares or none: a truck lacking one leaves the record's present pair untouched.
        if (myVehcile is null || lenseFlare1 is null || lenseFlare2 is null) return;
        myVehcile.lensFlare1 = lenseFlare1;
        myVehcile.lensFlare2 = lenseFlare2;
    }
}
