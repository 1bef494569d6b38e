using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// The UI system of one engine: lays out every active canvas, finds what the pointer is over
/// (topmost canvas first), sends pointer, drag and wheel events, gives the keyboard to the
/// focused input field or to navigation, and lists what to draw in order. Layout, pointer
/// events, navigation and the draw list each have their own class; this is their front.
/// </summary>
public sealed class UiModule : IEngineModule
{
    /// <summary>Pixels the pointer must travel, pressed, before a drag begins.</summary>
    public const float DragThreshold = UiPointerEvents.DragThreshold;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<ScrollRect> _scrolls = new();
    private bool _orderDirty = true;

    private readonly UiLayout _layout;
    private readonly UiPointerEvents _pointer;
    private readonly UiDrawList _drawList;

    private UiModule(Engine engine)
    {
        _engine = engine;
        _layout = new UiLayout(this);
        Navigation = new UiNavigation(this);
        _pointer = new UiPointerEvents(engine, Navigation);
        _drawList = new UiDrawList(this, _layout, Navigation);
    }

    /// <summary>The engine's UI module, created the first time anything asks for it.</summary>
    public static UiModule For(Engine engine) => engine.GetService<UiModule>() ?? engine.AddModule(new UiModule(engine));

    /// <summary>The running engine's module if it has one.</summary>
    public static UiModule? TryGet() => Engine.HasCurrent ? Engine.Current.GetService<UiModule>() : null;

    /// <summary>Keyboard focus: the input field being edited and the navigation highlight.</summary>
    public UiNavigation Navigation { get; }

    public IReadOnlyList<Canvas> Canvases => SortedCanvases();
    /// <summary>The object the pointer is over (the first raycast hit), after this frame's input.</summary>
    public SceneObject? HoveredObject { get; private set; }
    /// <summary>True while the pointer is over a UI graphic that catches it.</summary>
    public bool IsPointerOverUi => HoveredObject is not null;
    /// <summary>True while the pointer is over something that reacts to a click (a hand cursor shows there).</summary>
    public bool IsPointerOverClickable
    {
        get
        {
            for (var o = HoveredObject; o is not null; o = o.Parent)
            {
                if (!o.IsAlive) return false;
                if (o.GetComponent<Selectable>() is { } s) return s.IsInteractable();
                if (UiHandlers.HasHandler<IPointerClickHandler>(o)) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// True in a frame where an input field took the back key (Escape) to cancel its edit, so
    /// back-key handlers should not also go back a screen.
    /// </summary>
    public bool BackKeyUsedThisFrame { get; private set; }

    internal void MarkBackKeyUsed()
    {
        BackKeyUsedThisFrame = true;
        _engine.Input.ConsumeBackKey();
    }

    /// <summary>True while an input field has the keyboard (game keys should then stay quiet).</summary>
    public bool IsEditingText => Navigation.IsEditingText;
    public InputField? FocusedInputField => Navigation.FocusedInputField;

    /// <summary>
    /// A control the player has just come to: the mouse entered it (interactable and showing), or
    /// keys or the pad moved the focus onto it. Raised once per arrival, for a hover sound.
    /// </summary>
    public UiEvent<Selectable> Hovered { get; } = new();

    /// <summary>Colour of the frame drawn around the control navigation highlights.</summary>
    public Color SelectionColor { get => Navigation.SelectionColor; set => Navigation.SelectionColor = value; }

    /// <summary>The control highlighted by keyboard or gamepad navigation, if any.</summary>
    public Selectable? Selected => Navigation.Selected;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) { _canvases.Add(c); _orderDirty = true; } }
    internal void RemoveCanvas(Canvas c) { if (_canvases.Remove(c)) _orderDirty = true; }
    internal void MarkCanvasOrderDirty() => _orderDirty = true;
    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
        Navigation.ControlAdded();
    }
    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);
    internal void AddScroll(ScrollRect s) { if (!_scrolls.Contains(s)) _scrolls.Add(s); }
    internal void RemoveScroll(ScrollRect s) => _scrolls.Remove(s);

    /// <summary>Every registered control, in the order they were enabled.</summary>
    internal List<Selectable> Selectables => _selectables;

    internal void Focus(InputField field) => Navigation.Focus(field);
    internal void FocusNext(InputField from, bool backwards) => Navigation.FocusNext(from, backwards);
    internal void Unfocus(InputField field) => Navigation.Unfocus(field);

    internal List<Canvas> SortedCanvases()
    {
        if (_orderDirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
            _orderDirty = false;
        }
        return _sorted;
    }

    /// <summary>Places every active canvas and its rects for the current window size.</summary>
    public void UpdateLayout() => _layout.UpdateLayout();

    /// <summary>The topmost graphic that catches the pointer at a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 windowPixel) => _layout.Raycast(windowPixel);

    // ---- frame hooks --------------------------------------------------------------------------

    public void OnInput()
    {
        BackKeyUsedThisFrame = false;
        if (_canvases.Count == 0 && !_pointer.IsPressing && !Navigation.IsEditingText) { HoveredObject = null; return; }
        UpdateLayout();
        var input = _engine.Input;
        var hit = Raycast(input.PointerPosition)?.SceneObject;
        HoveredObject = hit;
        _pointer.Process(input, hit);
        Navigation.ProcessKeyboard(input, _engine.Clock.UnscaledDeltaTime);
    }

    public void OnTweens(float dt, float unscaledDt)
    {
        foreach (var s in _scrolls.ToArray()) if (s.IsActiveAndEnabled) s.Tick(unscaledDt);
    }

    public void OnSceneUnloading(Scenes.Scene scene)
    {
        _pointer.Reset();
        HoveredObject = null;
    }

    // ---- presses from other devices -----------------------------------------------------------

    /// <summary>
    /// Holds a control down as a finger would (keys and gamepad buttons driving the on-screen
    /// controls). Pointer ids from 1 up; 0 is the mouse. False when the control is not active or
    /// takes no presses.
    /// </summary>
    public bool PressVirtual(SceneObject control, int pointerId = 1) => _pointer.PressVirtual(control, pointerId);

    /// <summary>Releases what <see cref="PressVirtual"/> holds under this pointer id.</summary>
    public void ReleaseVirtual(int pointerId = 1) => _pointer.ReleaseVirtual(pointerId);

    public bool IsVirtuallyPressed(int pointerId) => _pointer.IsVirtuallyPressed(pointerId);

    /// <summary>A full press and release with a click, at once (a key standing in for a button).</summary>
    public bool ClickVirtual(SceneObject control) => _pointer.ClickVirtual(control);

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Lays out again (the frame's updates may have moved things) and lists what to draw, canvas
    /// by canvas in sort order, parents before children.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList() => _drawList.Build();
}
