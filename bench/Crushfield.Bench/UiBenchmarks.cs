using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;

namespace Crushfield.Bench;

/// <summary>
/// A busy menu screen: header, a scroll view with a grid of level buttons, a settings column.
/// Measures a headless frame (layout, pointer handling and, when navigable, the keyboard focus
/// with its ring showing) and the draw-list build the window does on top of it.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private TestHost _host = null!;
    private UiModule _ui = null!;

    [Params(60)]
    public int LevelButtons { get; set; }

    [Params(false, true)]
    public bool Navigable { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(1920, 1080);
        _host.LoadFixture(_ =>
        {
            var c = UiBuilder.Canvas("Menu").Navigable(Navigable);
            c.Panel("Bg");
            var header = c.Panel("Header").Anchor(AnchorPreset.StretchTop).Height(120);
            header.Text("Title", "LEVEL SELECTION", 60, bold: true);
            header.Button("Back", "BACK").Anchor(AnchorPreset.Left).Pos(20, 0);
            var view = c.ScrollView("Levels").Anchor(AnchorPreset.Left).Pos(40, 0).Size(1000, 800);
            view.Content.AsGrid(new Vector2(180, 180), new Vector2(20, 20), 5);
            for (int i = 0; i < LevelButtons; i++)
            {
                var b = view.Content.Button($"Level{i}", (i + 1).ToString(), null);
                b.Image("Lock", Sprites.Lock(), width: 60, height: 60).Anchor(AnchorPreset.TopRight);
            }
            var col = c.Column("Settings", 16).Anchor(AnchorPreset.Right).Pos(-40, 0).Size(700, 800);
            for (int i = 0; i < 4; i++) col.Slider($"S{i}", 0, 1, 0.5f).Preferred(680, 48);
            for (int i = 0; i < 4; i++) col.Toggle($"T{i}", $"Option {i}", i % 2 == 0).Preferred(680, 64);
            col.Text("Help", "A longer help text that wraps over a few lines in the settings column.", 30).Preferred(680, 120);
        });
        _ui = _host.Engine.GetService<UiModule>()!;
        _host.PointerMove(new Vector2(500, 500));
        _host.Step(10);
        // A key shows the focus ring; the frames measured keep the focus and the ring up to date.
        if (Navigable) _host.TapKey(Crushfield.Platform.Input.Key.Down);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _host.Step();

    [Benchmark]
    public int DrawList() => _ui.BuildDrawList().Count;
}
