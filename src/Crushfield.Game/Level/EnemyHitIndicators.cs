using Crushfield.Platform.Objects;

namespace Crushfield.Game.Level;

/// <summary>A hit indicator: lights one hit mark per hit and flashes a hit image and a safe-drive hint.</summary>
public class BusHitCountBar : Behaviour
{
    // Delegates for delayed calls made once, not on every call in play.
    private Action? _offHitImageCall;
    private Action? _offSafeIndicationCall;

    public static BusHitCountBar? instance;

    public SceneObject[] hitObject = [];
    public SceneObject? hitImage;
    public SceneObject? safrDriveIndication;

    protected override void Awake() => Singleton.RegisterLatest(ref instance, this);

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref instance, this);
    }

    /// <param name="id">1-based hit number; a number outside the marks lights no mark.</param>
    public void setHitBarCount(int id)
    {
        hitImage?.SetActive(true);
        if (id >= 1 && id <= hitObject.Length) hitObject[id - 1]?.SetActive(true);
        safrDriveIndication?.SetActive(true);
        Invoke(_offHitImageCall ??= OffHitImage, 0.73f);
        Invoke(_offSafeIndicationCall ??= OffSafeIndication, 3.5f);
    }

    public void OffHitImage() => hitImage?.SetActive(false);

    public void OffSafeIndication() => safrDriveIndication?.SetActive(false);
}

/// <summary>A checkpoint sequence: the first checkpoint shows at start, each call shows the next.</summary>
public class CheckPoints : Behaviour
{
    public static CheckPoints? instance;

    public SceneObject[] Checkpoints = [];
    public int CheckID;

    protected override void Start()
    {
        Singleton.RegisterOrDestroyNewcomer(ref instance, this);
        if (Checkpoints.Length > 0) Checkpoints[0]?.SetActive(true);
    }

    public void CallCheckpoints()
    {
        CheckID += 1;
        if (CheckID < Checkpoints.Length) Checkpoints[CheckID]?.SetActive(true);
    }
}
