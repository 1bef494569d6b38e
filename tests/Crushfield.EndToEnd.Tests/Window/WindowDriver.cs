using System.Globalization;
using System.Text.Json;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>
/// Drives a game in the real window as a person would: finds controls in its --ui-dump file,
/// clicks, presses keys and types with xdotool, and takes F12 screenshots.
/// </summary>
internal sealed class WindowDriver(string display, GameProcess game, string dump)
{
    /// <summary>How long one step may take: a bound for a loaded machine, not an expectation.</summary>
    public const int StepTimeoutMs = 60_000;

    /// <summary>A running level's clock (seconds left) and the player truck's ground position.</summary>
    public sealed record LevelState(float? Clock, float? X, float? Z);

    /// <summary>What was on screen: the scene, the control with the keyboard focus, the level's state and the pressable controls' centres.</summary>
    public sealed record Snapshot(string? Scene, string? Focus, LevelState? Level, List<(string Name, int X, int Y)> Controls);

    /// <summary>The controls on screen as last dumped.</summary>
    public Snapshot? Latest()
    {
        if (!File.Exists(dump)) return null;
        string? last;
        try { last = File.ReadLines(dump).LastOrDefault(l => l.EndsWith('}')); }
        catch (IOException) { return null; }
        if (last is null) return null;
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        var list = root.GetProperty("controls").EnumerateArray()
            .Select(c => (c.GetProperty("name").GetString()!, c.GetProperty("x").GetInt32() + c.GetProperty("w").GetInt32() / 2, c.GetProperty("y").GetInt32() + c.GetProperty("h").GetInt32() / 2))
            .ToList();
        string? focus = root.TryGetProperty("focus", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        LevelState? level = root.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Object
            ? new LevelState(Number(l, "clock"), Number(l, "x"), Number(l, "z")) : null;
        return new Snapshot(root.GetProperty("scene").GetString(), focus, level, list);
    }

    private static float? Number(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : null;

    /// <summary>How many times the controls on screen have changed so far.</summary>
    public int Changes
    {
        get
        {
            try { return File.Exists(dump) ? File.ReadLines(dump).Count() : 0; }
            catch (IOException) { return 0; }
        }
    }

    private static bool Shows(Snapshot? s, string control, (int X, int Y) at) =>
        s is not null && s.Controls.Any(c => c.Name == control && c.X == at.X && c.Y == at.Y);

    /// <summary>Waits for the control and for it to hold still (panels slide in), then returns its centre.</summary>
    public (int X, int Y) WaitForControl(string control)
    {
        (int X, int Y) seen = (int.MinValue, int.MinValue);
        long stillSince = 0;
        var until = Environment.TickCount64 + StepTimeoutMs;
        while (Environment.TickCount64 < until)
        {
            var shown = Latest();
            // A full-screen advert may come between any two screens: close it as a player would.
            if (shown?.Controls.FirstOrDefault(c => c.Name == "AdClose") is { Name: not null } ad)
            {
                Click(ad.X, ad.Y);
                WaitUntil(() => !Shows(Latest(), "AdClose", (ad.X, ad.Y)), "the advert did not close");
                continue;
            }
            var c = shown?.Controls.FirstOrDefault(c => c.Name == control);
            if (c is { Name: not null } hit)
            {
                if (seen != (hit.X, hit.Y)) { seen = (hit.X, hit.Y); stillSince = Environment.TickCount64; }
                else if (Environment.TickCount64 - stillSince > 400) return seen;
            }
            if (game.HasExited) throw new TimeoutException($"the game exited waiting for '{control}'");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"'{control}' did not appear within {StepTimeoutMs / 1000} s");
    }

    /// <summary>Presses each control in turn, typing the text given with it; waits briefly for the screen to change after a press.</summary>
    public void Press(IEnumerable<(string Control, string? Type)> path, Action<string>? before = null)
    {
        foreach (var (control, type) in path)
        {
            At = control;
            var rect = WaitForControl(control);
            before?.Invoke(control);
            int changes = Changes;
            Click(rect.X, rect.Y);
            if (type is not null) Type(type);
            // Most presses change what is on screen; a choice on a card may not, so this wait is short and never fails.
            else WaitUntil(() => Changes > changes, null, 2_000);
        }
    }

    /// <summary>The control last pressed or waited for, for failure messages.</summary>
    public string? At { get; set; }

    /// <summary>Waits for <paramref name="done"/>; past the timeout, fails with <paramref name="failure"/> (or just returns without one).</summary>
    public void WaitUntil(Func<bool> done, string? failure, int timeoutMs = StepTimeoutMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 > until) { if (failure is null) return; throw new TimeoutException(failure); }
            if (game.HasExited) throw new TimeoutException($"the game exited: {failure}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// How long a click holds the button, in seconds (as xdotool takes it). The game reads the
    /// button once a frame, so a click that goes down and up between two frames is never seen; on
    /// a loaded machine under Xvfb a frame can take a few hundred milliseconds.
    /// </summary>
    public const string ClickHold = "0.4";

    public void Click(int x, int y) =>
        Assert.Equal(0, Tools.Run("xdotool", display, "search", "--sync", "--name", "^Crushfield$",
            "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", ClickHold, "mouseup", "1"));

    /// <summary>Presses a key (an xdotool key name) and lets go after <paramref name="seconds"/>: 0.01 is shorter than a frame.</summary>
    public void Key(string key, double seconds) => Xdotool("keydown", key, "sleep", seconds.ToString(CultureInfo.InvariantCulture), "keyup", key);

    private void Xdotool(params string[] actions) =>
        Assert.Equal(0, Tools.Run("xdotool", display, ["search", "--sync", "--name", "^Crushfield$", "windowfocus", "--sync", "%1", .. actions]));

    /// <summary>
    /// Types <paramref name="text"/>. xdotool types a letter missing from the keyboard map by
    /// binding it to a spare key for a moment, and the game reads the key's letter when it handles
    /// the event, a frame or more later: on a loaded machine the key may be bound to the next
    /// letter by then. So such letters are bound to spare keys beforehand, for the rest of the
    /// run (xmodmap); without xmodmap they go slowly and hope for quick frames.
    /// </summary>
    public void Type(string text)
    {
        bool mapped = text.All(char.IsAscii) || BindToSpareKeys(text.Where(c => !char.IsAscii(c)).Distinct());
        Assert.Equal(0, Tools.Run("xdotool", display, "search", "--sync", "--name", "^Crushfield$",
            "windowfocus", "--sync", "%1", "type", "--delay", mapped ? "60" : "500", text));
    }

    private bool BindToSpareKeys(IEnumerable<char> letters)
    {
        if (Tools.Find("xmodmap") is null) return false;
        // Key codes with nothing on them ("keycode  93 ="); 8 is the lowest code X allows and some servers treat it specially.
        var spare = new Queue<int>(Tools.Output("xmodmap", display, "-pke").Split('\n')
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f is ["keycode", _, "="] && f[1] != "8")
            .Select(f => int.Parse(f[1], CultureInfo.InvariantCulture)));
        var args = new List<string>();
        foreach (var c in letters)
        {
            if (spare.Count == 0) return false;
            args.Add("-e");
            args.Add($"keycode {spare.Dequeue()} = U{(int)c:X4}");
        }
        return args.Count == 0 || Tools.Run("xmodmap", display, [.. args]) == 0;
    }

    /// <summary>F12, then waits for the game to say the picture is saved.</summary>
    public void Screenshot()
    {
        if (game.HasExited) return;
        Tools.Run("xdotool", display, "search", "--sync", "--name", "^Crushfield$", "windowfocus", "--sync", "%1", "key", "F12");
        game.WaitForLine("screenshot saved", 5_000);
    }
}
