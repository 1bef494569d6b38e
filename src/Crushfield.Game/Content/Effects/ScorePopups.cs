using System.Globalization;
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// "+25" over the truck each time the score goes up: the number pops out, rises and fades. It
/// watches the level controller's score and never changes it. Drawn on a canvas of its own,
/// under the result screens, and never catches a click.
/// </summary>
public sealed class ScorePopups : Behaviour
{
    public const float Seconds = 1.1f;

    public GamePlayHandler? Handler;
    /// <summary>Where the pop-ups rise from: the truck being driven.</summary>
    public Func<Transform?>? Target;
    public Canvas? Canvas;

    private readonly List<(RectTransform Rect, Text Text, float Age, Vector2 From)> _live = new();
    private readonly Stack<(RectTransform Rect, Text Text)> _spare = new();
    private int _lastScore = -1;

    public int Showing => _live.Count;

    /// <summary>Pop-ups made with the level: a burst of smashes in play finds them ready.</summary>
    public int MadeAhead = 8;

    protected override void Start()
    {
        if (Canvas is null) return;
        for (int i = _spare.Count; i < MadeAhead; i++)
        {
            var made = Make();
            made.Item1.SceneObject.SetActive(false);
            _spare.Push(made);
        }
    }

    protected override void Update()
    {
        if (Handler is null || !Handler.IsLive() || Canvas is null) return;
        int score = Handler.levelScore;
        if (_lastScore >= 0 && score > _lastScore) Pop(Core.NumberTexts.Gain(score - _lastScore));
        _lastScore = score;
        Animate(Time.UnscaledDeltaTime);
    }

    /// <summary>Shows <paramref name="text"/> over the target, or mid-screen when it is out of view.</summary>
    public void Pop(string text)
    {
        var (rect, label) = _spare.Count > 0 ? _spare.Pop() : Make();
        rect.SceneObject.SetActive(true);
        label.Value = text;
        _live.Add((rect, label, 0f, Anchor()));
    }

    private (RectTransform, Text) Make()
    {
        var node = UiBuilder.Wrap(Canvas!.SceneObject).Text("ScorePop", "", 54, new Color(1f, 0.86f, 0.2f), bold: true)
            .Anchor(AnchorPreset.Center).Size(360, 90);
        var text = node.TextComponent!;
        text.ShadowColor = new Color(0.1f, 0.05f, 0f, 0.85f);
        text.ShadowOffset = new Vector2(3, -3);
        return (node.Rect, text);
    }

    /// <summary>The target's place on the canvas (reference units from the middle, y up).</summary>
    private Vector2 Anchor()
    {
        var cam = Camera.Main;
        var engine = Engine.Current;
        if (cam is null || Target?.Invoke() is not { } t || Canvas is null) return new Vector2(0, 120);
        var p = cam.WorldToScreenPoint(t.Position + new Vector3(0, 3.2f, 0), engine.ScreenWidth, engine.ScreenHeight);
        if (p.Z <= 0) return new Vector2(0, 120);
        float s = Canvas.ScaleFactor;
        return new Vector2((p.X - engine.ScreenWidth / 2f) / s, (engine.ScreenHeight / 2f - p.Y) / s);
    }

    internal void Animate(float dt)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (rect, text, age, from) = _live[i];
            age += dt;
            if (age >= Seconds)
            {
                rect.SceneObject.SetActive(false);
                _spare.Push((rect, text));
                _live.RemoveAt(i);
                continue;
            }
            float t = age / Seconds;
            // Pops bigger than it settles, rises and fades towards the end.
            float pop = t < 0.15f ? 0.6f + 2.6f * (t / 0.15f) * (1.2f - t / 0.15f) : 1f;
            rect.AnchoredPosition = from + new Vector2(0, 150f * t);
            rect.SceneObject.Transform.LocalScale = new Vector3(pop, pop, 1);
            text.Color = text.Color.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
            _live[i] = (rect, text, age, from);
        }
    }
}
