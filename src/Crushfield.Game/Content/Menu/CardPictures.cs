using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Core;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// The pictures on the selection cards, taken from the game's own scenes as the menu opens: the
/// stadium under each weather, each level's layout seen past its first enemy truck, and a truck
/// idling in the stadium for the mode card. The backend draws one per frame; until then each card
/// shows a plain colour. Made once per menu visit, and again when the graphics quality changes.
/// </summary>
internal sealed class CardPictures
{
    /// <summary>Picture sizes in pixels: the cards' own sizes at 1080p, a little under.</summary>
    public static readonly (int W, int H) WeatherSize = (304, 368), LevelSize = (220, 220), ModeSize = (420, 336);

    /// <summary>What each weather card shows before its picture is drawn (and, headless, for good).</summary>
    public static readonly Color[] WeatherPlaceholders =
        [Color.FromHex("#F2B134"), Color.FromHex("#27306B"), Color.FromHex("#4F6D7A"), Color.FromHex("#D8E6F0")];

    public const string DioramasName = "LevelDioramas";

    public required SceneSnapshot[] Weathers { get; init; }
    public required SceneSnapshot[] Levels { get; init; }
    public required SceneSnapshot Mode { get; init; }

    public Sprite LevelPicture(int index) => Levels[Math.Clamp(index, 0, Levels.Length - 1)].Sprite;

    public static CardPictures Request(GarageWorld world)
    {
        var shots = SceneSnapshots.Current;
        var stadium = world.Stadium;
        var backdrop = world.Backdrop;
        void Hold(int weather) { backdrop.Held = true; stadium.Apply(weather); }
        void Release() { stadium.Apply(MenuStadium.BackdropWeather()); backdrop.Held = false; }

        // From a corner of the floor across to the north stand and its towers; the turntable stays out of frame.
        var weatherCam = PictureCamera("WeatherPictureCamera", new Vector3(-36f, 6f, 14f), new Vector3(-4f, 5f, -48f), 55f);
        var weathers = new SceneSnapshot[WeatherUnlocks.Count];
        for (int i = 0; i < weathers.Length; i++)
        {
            int weather = i;
            weathers[i] = shots.Request("Weather" + i, weatherCam, WeatherSize.W, WeatherSize.H, WeatherPlaceholders[i], () => Hold(weather), Release);
        }

        // Low beside a parked truck, the stands behind it, in sunshine.
        var (_, tx, tz, _, _) = MenuTrucks.Placements[0];
        var modeCam = PictureCamera("ModePictureCamera", new Vector3(tx + 7f, 1.8f, tz + 8.5f), new Vector3(tx - 1f, 1.6f, tz - 1f), 50f);
        var mode = shots.Request("ModeDemolition", modeCam, ModeSize.W, ModeSize.H, Color.FromHex("#9E8561"), () => Hold(WeatherUnlocks.Sunny), Release);

        // Each level's layout seen at an angle, in sunshine; those made behind the splash are taken as they are.
        var root = MenuPreparation.For(Engine.Current).TakeDioramas() ?? new SceneObject(DioramasName);
        var levels = new SceneSnapshot[LevelDefinitions.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            var def = LevelDefinitions.Get(i);
            var diorama = i < root.Transform.ChildCount ? root.Transform.GetChild(i).SceneObject : LevelDiorama.Build(def, root);
            // Behind and above its first enemy truck, looking on across the arena at the far wall.
            var focus = LevelDiorama.Origin + LevelDiorama.Focus(def);
            var cam = PictureCamera("LevelPictureCamera" + (i + 1), focus + new Vector3(5f, 9f, 20f), focus + new Vector3(-1f, -1.5f, -6f), 52f);
            var c = def.Look.GroundColor;
            levels[i] = shots.Request("Level" + (i + 1), cam, LevelSize.W, LevelSize.H, new Color(c.X, c.Y, c.Z),
                () => { Hold(WeatherUnlocks.Sunny); diorama.SetActive(true); },
                () => { diorama.SetActive(false); Release(); });
        }
        var pictures = new CardPictures { Weathers = weathers, Levels = levels, Mode = mode };
        root.AddComponent(new RetakeOnQualityChange { Pictures = pictures });
        return pictures;
    }

    public IEnumerable<SceneSnapshot> All => Weathers.Concat(Levels).Append(Mode);

    /// <summary>A camera that draws only into pictures: its object stays hidden, so the frame's own view never uses it.</summary>
    private static Camera PictureCamera(string name, Vector3 at, Vector3 lookAt, float fov)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(lookAt - at));
        var cam = o.AddComponent(new Camera { FieldOfView = fov, FarClip = 900f });
        o.SetActive(false);
        return cam;
    }
}

/// <summary>Draws the card pictures again when the graphics quality changes, so they match the scene's new look.</summary>
internal sealed class RetakeOnQualityChange : Behaviour
{
    public CardPictures? Pictures;

    protected override void OnEnable() => RenderWorld.Current.Quality.Changed += Retake;
    protected override void OnDisable() => RenderWorld.Current.Quality.Changed -= Retake;

    private void Retake()
    {
        if (Pictures is null) return;
        foreach (var shot in Pictures.All) SceneSnapshots.Current.Retake(shot);
    }
}
