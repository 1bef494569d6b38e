using System.Numerics;
using Crushfield.Game.Core;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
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
    private Vector4 lensNewColor = Vector4.One;
    public Camera? MainCamera;
    public Transform? moveAbleCam;
    public Transform? OrignalTarget;
    public Transform? TragetCam1;
    public Transform? TragetCam2;
    public ScrollRect? scrollRect;
    public float scrollDuration = 2f;
    public float pauseDuration = 1f;

    private Routine? _glide;
    private Routine? _listAnimation;

    public Vector4 LensColor => lensNewColor;

    private int Chosen => DataManager.Instance.IsLive() ? DataManager.Instance!.Current_Vehicle : 0;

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

    protected override void OnDisable()
    {
        // The movable camera is hidden at once, so it goes straight back to its rest view.
        _glide?.Stop();
        if (moveAbleCam is not null && OrignalTarget is not null)
            moveAbleCam.SetPositionAndRotation(OrignalTarget.Position, OrignalTarget.Rotation);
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

    private void Glide(Transform? target)
    {
        if (moveAbleCam is null || target is null) return;
        _glide?.Stop();
        var cam = moveAbleCam;
        Vector3 fromPos = cam.Position, toPos = target.Position;
        Quaternion fromRot = cam.Rotation, toRot = target.Rotation;
        _glide = MenuTween.Value(this, 0f, 1f, 1f, MenuEase.OutSine, t =>
            // Slerp turns the shortest way round.
            cam.SetPositionAndRotation(Vector3.Lerp(fromPos, toPos, t), Quaternion.Slerp(fromRot, toRot, t)));
    }

    private void PlayListAnimation()
    {
        if (scrollRect is null) return;
        _listAnimation?.Stop();
        var scroll = scrollRect;
        _listAnimation = StartRoutine(ListAnimation(scroll));
    }

    private System.Collections.IEnumerator ListAnimation(ScrollRect scroll)
    {
        yield return MenuTween.Value(this, scroll.HorizontalNormalizedPosition, 1f, scrollDuration, MenuEase.OutQuad,
            v => scroll.HorizontalNormalizedPosition = v);
        yield return new WaitForSeconds(pauseDuration);
        yield return MenuTween.Value(this, scroll.HorizontalNormalizedPosition, 0f, scrollDuration, MenuEase.OutQuad,
            v => scroll.HorizontalNormalizedPosition = v);
        Log.Info("Horizontal scroll animation completed!");
    }

    public void ChangeTyreOfCar(int _tyreId)
    {
        if (_tyreId < 0 || _tyreId >= tyreTextures.Length) return;
        int c = Chosen;
        var card = Card;
        if (card is not null && c < card.TyreMaterial.Length && card.TyreMaterial[c] is not null)
            card.TyreMaterial[c].MainTexture = tyreTextures[_tyreId];
        if (tyreItemPanel is null) return;
        for (int i = 0; i < tyreTextures.Length && i < tyreItemPanel.ChildCount; i++)
            Tick(i)?.SetActive(false);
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
        lensNewColor = new Vector4((redSlider?.Value ?? 255f) / 255f, (greenSlider?.Value ?? 255f) / 255f, (blueSlider?.Value ?? 255f) / 255f, 1f);
        var card = Card;
        if (card is null) return;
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
        if (myVehcile is null || lenseFlare1 is null || lenseFlare2 is null) return;
        myVehcile.lensFlare1 = lenseFlare1;
        myVehcile.lensFlare2 = lenseFlare2;
    }
}
