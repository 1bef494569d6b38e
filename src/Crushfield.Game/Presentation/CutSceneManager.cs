using System.Collections;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// Plays a level's intro on its cut-scene object: swaps the gameplay scenery for the cut-scene
/// set, runs one of five scripts on game time, and hands the level over with <c>Skip</c>.
/// </summary>
public class CutSceneManager : Behaviour
{
    public bool CutScene1, CutScene2, CutScene3, CutScene4, CutScene5;

    public Transform? C0CameraC1, C0CameraC2;
    public CarController? MonsterC1M1, MonsterC1M2;
    public Tweener? mytween1;
    /// <summary>
    /// The opening shot's one slow turn (degrees about its own axes over the shot's 6 s). A camera
    /// on a pivot at the truck circles it; a roll would only turn the picture over.
    /// </summary>
    public System.Numerics.Vector3 C0CameraTurn = new(0f, 40f, 0f);

    public Transform? C2Camera0, C2Camera1, C2Camera2;
    public SceneObject? dummyMonster1;
    public CarController? MonsterC2M1;

    public CarController? MonsterC3M1;
    public SceneObject? ParticleC3;

    public Routine? myCutSceneObj;

    /// <summary>Game seconds from the first frame to the hand-over call, per script (1-based).</summary>
    public static readonly IReadOnlyList<float> ScriptLengths = [18f, 26.8f, 9.5f, 25f, 1f];

    private static bool Snow => (DataManager.Instance.IsLive()
        ? DataManager.Instance!.Current_Weather
        : GameDataKeys.CurrentWeather.Read()) == GamePlayHandler.WeatherSnow;

    private static GamePlayHandler? Handler => GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;

    protected override void OnEnable()
    {
        if (Handler is not { } h) return;
        if (Snow)
        {
            h.gamePlayPropsSnow?.SetActive(false);
            h.cutScenePropsSnow?.SetActive(true);
        }
        else
        {
            h.gamePlayPropsSimple?.SetActive(false);
            h.cutScenePropsSimple?.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (Handler is { } h)
        {
            if (Snow)
            {
                h.cutScenePropsSnow?.SetActive(false);
                h.gamePlayPropsSnow?.SetActive(true);
            }
            else
            {
                h.cutScenePropsSimple?.SetActive(false);
                h.gamePlayPropsSimple?.SetActive(true);
            }
        }
        StopRoutine(myCutSceneObj);
    }

    protected override void Start() => myCutSceneObj = StartRoutine(Script());

    private IEnumerator Script()
    {
        if (CutScene1) return Script1();
        if (CutScene2) return Script2();
        if (CutScene3) return Script3();
        if (CutScene4) return Script4();
        if (CutScene5) return Script5();
        return Nothing();
    }

    private static IEnumerator Nothing() { yield break; }

    private static void HandOver() => Handler?.Skip();

    private static void Drive(CarController? car)
    {
        if (car.IsLive()) car!.CanControl = true;
    }

    private static void SetMass(CarController? car, float mass)
    {
        if (car.IsLive() && car!.Rigidbody is { } body) body.Mass = mass;
    }

    private static void Show(Transform? t, bool on) => t?.SceneObject.SetActive(on);

    /// <summary>A slow turn round the first truck, a second view, then two trucks meet head-on in slow motion.</summary>
    private IEnumerator Script1()
    {
        if (C0CameraC1 is not null)
            mytween1 = Tween.RotateBy(C0CameraC1, C0CameraTurn, 6f).SetEase(Ease.OutSine).SetTarget(this);
        yield return new WaitForSeconds(6f);
        Show(C0CameraC1, false);
        Show(C0CameraC2, true);
        yield return new WaitForSeconds(6f);
        Drive(MonsterC1M1);
        Drive(MonsterC1M2);
        yield return new WaitForSeconds(3f);
        SetMass(MonsterC1M1, 5000f);
        SetMass(MonsterC1M2, 1200f);
        Time.TimeScale = 0.25f;
        yield return new WaitForSeconds(3f);
        Time.TimeScale = 1f;
        HandOver();
        mytween1?.Kill();
        mytween1 = null;
    }

    /// <summary>A parked truck gives way to the real one, which takes the ramp and ploughs on.</summary>
    private IEnumerator Script2()
    {
        yield return new WaitForSeconds(11.8f);
        Show(C2Camera1, true);
        Show(C2Camera0, false);
        if (MonsterC2M1.IsLive()) MonsterC2M1!.SceneObject.SetActive(true);
        dummyMonster1?.SetActive(false);
        yield return new WaitForSeconds(5f);
        Time.TimeScale = 1f;
        Show(C2Camera1, false);
        Show(C2Camera2, true);
        yield return new WaitForSeconds(6f);
        SetMass(MonsterC2M1, 10000f);
        yield return new WaitForSeconds(4f);
        if (MonsterC2M1.IsLive() && MonsterC2M1!.Rigidbody is { } body) body.Drag = 6f;
        HandOver();
    }

    /// <summary>A truck sets off into a fuel dump, which goes up.</summary>
    private IEnumerator Script3()
    {
        yield return new WaitForSeconds(1f);
        Drive(MonsterC3M1);
        yield return new WaitForSeconds(3.5f);
        ParticleC3?.SetActive(true);
        yield return new WaitForSeconds(2.5f);
        ParticleC3?.SetActive(false);
        yield return new WaitForSeconds(2.5f);
        HandOver();
    }

    /// <summary>A staged scene that plays by itself; the script only waits it out.</summary>
    private static IEnumerator Script4()
    {
        yield return new WaitForSeconds(25f);
        HandOver();
    }

    private static IEnumerator Script5()
    {
        yield return new WaitForSeconds(1f);
        HandOver();
    }
}
