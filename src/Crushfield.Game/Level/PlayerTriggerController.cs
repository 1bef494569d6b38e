/*
 * Turns the player truck's collisions and trigger contacts into score, damage, mission and effect
 * calls, chosen by the tag of the object touched. Solid contacts go through HandleCollision and
 * trigger contacts through HandleTriggerEnter; an enemy ram leads on to DamageCalculate, which can
 * end in the truck's removal. Start links NosItems to the truck's body and the main camera,
 * GamePlayHandler switches the boost on and off in that record, and the frame and physics
 * callbacks act on it. The level handler and the missions may be absent, and their calls are then
 * skipped.
 */
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>
/// On the player truck's root: turns what the truck touches into game events (enemy rams, smashed
/// props, coins, nitrous pick-ups, stunt camera zones), keeps the truck's health, replaces the
/// truck with a wreck when the health runs out, and runs the boost physics.
/// </summary>
public class PlayerTriggerController : Behaviour
{
    // Delegates for delayed calls made once, not on every call in play.
    private Action? _activeCanHarmCall;

    public int damge;
    public CarController? playerCarController;
    /// <summary>
    /// True from an enemy ram until ActiveCanHarm clears it two seconds later; rams in between cost
    /// no health and earn no score.
    /// </summary>
    public bool isHit;
    public Text? healthText;
    public float totalHealth = 100f;
    public Template? truckWreck;
    public Template? boxWreck;
    public SceneObject? completeParticles;
    public Template? hutWreck;
    public Template? iceVanWreck;
    public Template? coinParticle;
    /// <summary>
    /// Shared with GamePlayHandler, whose NosDown and FinishRelease set IsNosRun here; the next
    /// Push and UpdateCamera calls then follow it.
    /// </summary>
    public NosFunc NosItems = new();
    public Transform? PivotCamPosition;
    public SceneObject? finalCamPosition;
    public SceneObject? finalParticles;
    public SceneObject? allEngineAudioSource;
    public IStuntPerformer? vehicleStuntScript;
    public SceneObject? hittedBox;

    /// <summary>The last burst made from <see cref="coinParticle"/>, so a new pick-up can restart it.</summary>
    private SceneObject? _coinBurst;

    public const string AllAudioSourcesName = "All Audio Sources";

    protected override void Start()
    {
        playerCarController = SceneObject.GetComponent<CarController>();
        vehicleStuntScript = SceneObject.GetComponent<IStuntPerformer>();

        var gph = GamePlayHandler.Instance;
        if (gph.IsLive())
        {
            // A body already set on NosItems is kept when the level handler has none, because Push
            // does nothing without a body.
            NosItems.m_rigidbody = gph!.activePlayerRigidbody ?? NosItems.m_rigidbody;
            var cam = MainCamera(gph);
            if (cam is not null) NosItems.mainCam = cam.SceneObject.GetComponent<Camera>();
        }
        allEngineAudioSource = FindFirstActive(AllAudioSourcesName);
    }

    /// <summary>The main camera: child 0 of child 0 of the level's chase-camera rig.</summary>
    internal static Transform? MainCamera(GamePlayHandler gph)
    {
        var rig = gph.chaseCameraRig;
        // Each step down the rig checks for children before GetChild(0), so an incomplete rig
        // gives null and callers skip their camera work.
        if (rig is null || !rig.IsAlive || rig.Transform.ChildCount == 0) return null;
        var pivot = rig.Transform.GetChild(0);
        return pivot.ChildCount == 0 ? null : pivot.GetChild(0);
    }

    private static SceneObject? FindFirstActive(string name)
    {
        foreach (var root in Platform.Hosting.Engine.Current.Scenes.AllRoots())
        {
            var found = FindActive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        // An inactive object ends the search of its whole branch, so even an object with the right
        // name is passed over below it. The object itself is tested before its children, which
        // makes the topmost match in a branch win.
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindActive(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The view changes per frame by elapsed time: with the default NosItems values it widens from
    /// 60 to 80 at 30 a second, in about 0.67 seconds.
    /// </summary>
    protected override void Update() => NosFunctions();

    // The push is a force, so it goes with the physics step: per-frame pushes would grow with the frame rate.
    protected override void FixedUpdate() => NosItems.Push(Transform);

    /// <summary>Per-frame boost effects: the camera's field of view widens while boosting and eases back after.</summary>
    public void NosFunctions() => NosItems.UpdateCamera(Platform.Timing.Time.DeltaTime);

    /// <summary>
    /// Gives null for a handler that is no longer live, so callers can rely on a plain null test
    /// through "?.".
    /// </summary>
    private static GamePlayHandler? Gph => GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;

    protected override void OnCollisionEnter(Collision collision) => HandleCollision(collision.SceneObject);

    internal void HandleCollision(SceneObject other)
    {
        if (other.CompareTag("Enemy"))
        {
            // Contact with the same or another enemy can repeat at once, so this gate must come
            // before the score and damage calls.
            if (isHit) return;
            isHit = true;
            Gph?.GiveScoreOnHit();
            damge = GameRandom.Range(2, 5);
            DamageCalculate(damge);
            Invoke(_activeCanHarmCall ??= ActiveCanHarm, 2f);
        }
        else if (other.CompareTag("box"))
        {
            var gph = Gph;
            gph?.woodenSmash?.Play();
            hittedBox = other;
            if (LevelPlayHandler._Instance.IsLive()) LevelPlayHandler._Instance!.DestructionCalculator();
            // Each box keeps its own smash, so a second box hit within the delay cannot leave the first one whole.
            StartRoutine(SmashBoxAfterDelay(other));
            gph?.GiveScoreOnHit();
        }
    }

    private System.Collections.IEnumerator SmashBoxAfterDelay(SceneObject box)
    {
        yield return new Platform.Timing.WaitForSeconds(0.05f);
        SmashBox(box);
    }

    /// <summary>Replaces the solid box hit last with its broken version.</summary>
    public void delayBoxHit() => SmashBox(hittedBox);

    private void SmashBox(SceneObject? box)
    {
        // Several contacts with one box within the delay each start a routine. The first to finish
        // deactivates the box, so the later ones stop here and only one broken version appears.
        if (box is null || !box.IsAlive || !box.ActiveSelf) return;
        box.SetActive(false);
        boxWreck?.Instantiate(box.Transform.Position, box.Transform.Rotation);
    }

    public void ActiveCanHarm()
    {
        isHit = false;
        CancelInvoke();
    }

    public void DamageCalculate(int myDamage)
    {
        // Health is on a 0 to 100 scale and is not clamped here: 2 left minus 4 gives -2. The
        // level's bar clamps that to empty, while the labels keep their last text because they
        // skip negative values.
        totalHealth -= myDamage;
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive())
        {
            gph!.CarHit?.Play();
            gph.playerDamageHealth(totalHealth);
        }
        if (totalHealth >= 0 && healthText is not null) healthText.Value = Percent(totalHealth);
        // Exactly zero also wrecks the truck: the label is updated first, then the truck is
        // replaced. The IsAlive test keeps a truck that is already gone from leaving another
        // wreck.
        if (totalHealth * 0.01f <= 0f && SceneObject.IsAlive)
        {
            // The pose is read before the truck is switched off and destroyed, and the truck is
            // switched off before the wreck appears so the two do not occupy the same spot while
            // active.
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            SceneObject.SetActive(false);
            truckWreck?.Instantiate(pos, rot);
            SceneObject.Destroy(SceneObject);
            // Only the truck the level has in use reports the loss; another truck with this
            // component is replaced by its wreck without PlayerWrecked being called.
            if (gph.IsLive() && gph!.ActivePlayerCar == SceneObject) gph.PlayerWrecked();
        }
    }

    internal static string Percent(float value) => Core.NumberTexts.Percent(value);

    protected override void OnTriggerEnter(Collider other) => HandleTriggerEnter(other.SceneObject);

    internal void HandleTriggerEnter(SceneObject obj)
    {
        var gph = Gph;
        // Checked once for the whole switch: without a live mission handler this stays null, and
        // props still break and score without mission progress.
        var missions = LevelPlayHandler._Instance.IsLive() ? LevelPlayHandler._Instance : null;
        // One tag picks one case, and an object with any other tag is ignored. Position and
        // rotation are read from the touched object, so wrecks and bursts appear where it stood,
        // not at the truck.
        switch (obj.Tag)
        {
            case "nos":
                SceneObject.Destroy(obj);
                // Adds one charge and also unlocks the nitrous button, which FinishRelease locks
                // when the last charge has been used.
                gph?.UpdateNosCounts(1);
                ActivateCameraChild(gph, 2);
                break;
            case "stunt1":
                break;
            case "iceVan":
                obj.SetActive(false);
                gph?.woodenSmash?.Play();
                iceVanWreck?.Instantiate(obj.Transform.Position, obj.Transform.Rotation);
                missions?.DestructionCalculator();
                break;
            case "box":
                obj.SetActive(false);
                gph?.woodenSmash?.Play();
                // The broken box is placed one unit higher than the trigger box; SmashBox uses the
                // solid box's own position instead.
                boxWreck?.Instantiate(obj.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f), obj.Transform.Rotation);
                gph?.GiveScoreOnHit();
                SceneObject.Destroy(obj);
                break;
            case "stuntCamera":
                vehicleStuntScript?.StartActionCamera();
                break;
            case "drum":
                obj.SetActive(false);
                gph?.hitClip?.Play();
                ActivateCameraChild(gph, 0);
                SceneObject.Destroy(obj);
                gph?.GiveScoreOnHit();
                missions?.DestructionCalculator();
                break;
            case "coin":
                gph?.coinCollect?.Play();
                obj.SetActive(false);
                missions?.CoinsCollection();
                coinParticle?.Instantiate(obj.Transform.Position, obj.Transform.Rotation);
                // A coin makes both score calls, the one for a hit and the one for a coin pick.
                gph?.GiveScoreOnHit();
                gph?.GiveScoreOnCoinPick();
                break;
            case "hut":
                obj.SetActive(false);
                gph?.woodenSmash?.Play();
                hutWreck?.Instantiate(obj.Transform.Position, obj.Transform.Rotation);
                gph?.GiveScoreOnHit();
                missions?.DestructionCalculator();
                SceneObject.Destroy(obj);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other) => HandleTriggerExit(other.SceneObject);

    internal void HandleTriggerExit(SceneObject obj)
    {
        if (obj.CompareTag("stuntCamera")) Gph?.BackToPlayerAfterStunt();
    }

    private static void ActivateCameraChild(GamePlayHandler? gph, int index)
    {
        if (gph is null) return;
        var cam = MainCamera(gph);
        // The count is tested first because GetChild needs an existing index: index 2 needs at
        // least three children under the camera, and with fewer nothing is shown.
        if (cam is not null && cam.ChildCount > index) cam.GetChild(index).SceneObject.SetActive(true);
    }

    /// <summary>Restarts the coin burst: stops the one playing, then plays a fresh one at the truck.</summary>
    public void playCoinParticle()
    {
        if (coinParticle is null) return;
        // The earlier burst may already be gone by itself, so it is destroyed only while alive.
        // The coin case in HandleTriggerEnter makes its bursts separately and does not record them
        // here.
        if (_coinBurst is not null && _coinBurst.IsAlive) SceneObject.Destroy(_coinBurst);
        _coinBurst = coinParticle.Instantiate(Transform.Position, Transform.Rotation);
    }
}
