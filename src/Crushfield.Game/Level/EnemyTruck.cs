using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Level;

/// <summary>
/// On each enemy truck's root (tagged "Enemy"): takes damage in proportion to the player's speed
/// when rammed, shows its health, smokes when badly hurt, and on death hands the camera to the
/// level controller for the slow-motion wreck view.
/// </summary>
public class EnemyTruck : Behaviour
{
    public int count;
    public float damge;
    public CarController? playerCarController;
    public bool isHit;
    public Text? healthText;
    public Image? healthImage;
    public float totalHealth = 100f;
    public float DamageInstensity = 1f;
    public SceneObject? smokeStartParticle;
    public Template? truckWreck;
    public bool onGround;

    private Action? _activeCanHarm;

    /// <summary>Set once on death; a dead truck takes no further damage even if someone calls in.</summary>
    public bool IsDead { get; private set; }

    protected override void Start()
    {
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive()) playerCarController = ControllerOf(gph!, gph!.PlayerTruckIndex);
    }

    /// <summary>Follows an in-level truck change, so damage comes from the new truck's speed.</summary>
    public void UpdatePlayerController()
    {
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive() && DataManager.Instance.IsLive())
            playerCarController = ControllerOf(gph!, DataManager.Instance!.Current_Change_Vehicle);
    }

    private static CarController? ControllerOf(GamePlayHandler gph, int index)
    {
        var cars = gph.Cars;
        if (cars is null || (uint)index >= (uint)cars.Length || cars[index] is null) return null;
        return cars[index].GetComponent<CarController>();
    }

    protected override void OnCollisionEnter(Collision collision) => HandleCollision(collision.SceneObject);

    internal void HandleCollision(SceneObject other)
    {
        if (!other.CompareTag("Player")) return;
        CountHit(PlayerSpeed());
    }

    /// <summary>A ram by the player at <paramref name="playerSpeed"/> km/h, unless the cooldown is on.</summary>
    internal void CountHit(float playerSpeed)
    {
        if (isHit || IsDead) return;
        isHit = true;
        count += 1;
        if (DataManager.Instance.IsLive()) DataManager.Instance!.TotalHits = Saturating.Add(DataManager.Instance.TotalHits, 1);
        damge = DamageInstensity * (int)playerSpeed;
        DamageCalculate(damge);
        Invoke(_activeCanHarm ??= ActiveCanHarm, 3f);
    }

    // The truck that rams may already be a wreck; then it rams at no speed. A reversing ram
    // counts by its size, never as negative damage.
    private float PlayerSpeed()
    {
        var controller = playerCarController;
        if (controller is null || !controller.IsLive()) return 0f;
        return MathF.Abs(controller.Speed);
    }

    public void ActiveCanHarm()
    {
        isHit = false;
        CancelInvoke();
    }

    public void DamageCalculate(float myDamage)
    {
        if (IsDead) return;
        if (LevelPlayHandler._Instance.IsLive()) LevelPlayHandler._Instance!.DestructionCalculator();
        totalHealth -= (int)myDamage;
        if (totalHealth >= 0 && healthText is not null) healthText.Value = PlayerTriggerController.Percent(totalHealth);
        float fill = totalHealth * 0.01f;
        if (healthImage is not null) healthImage.FillAmount = fill;
        if (fill <= 0.7f) smokeStartParticle?.SetActive(true);
        if (fill <= 0f) Die();
    }

    private void Die()
    {
        IsDead = true;
        if (DataManager.Instance.IsLive()) DataManager.Instance!.TotalKills = Saturating.Add(DataManager.Instance.TotalKills, 1);
        var gph = GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;
        gph?.KillPlayerNos();
        gph?.ChangeCameronOnDestroyEnemy();
        gph?.CarBlast?.Play();
        Platform.Timing.Time.TimeScale = 0.5f;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        SceneObject.SetActive(false);
        truckWreck?.Instantiate(pos, rot);
        if (onGround)
        {
            GameDataKeys.OnGround.Record(Saturating.Add(GameDataKeys.OnGround.Read(), 1));
        }
    }
}
