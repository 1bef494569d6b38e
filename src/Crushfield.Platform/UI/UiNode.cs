using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>One UI object in the fluent building API.</summary>
public sealed class UiNode
{
    internal UiNode(SceneObject obj)
    {
        Object = obj;
        Rect = RectTransform.Of(obj);
    }

    public SceneObject Object { get; }
    public RectTransform Rect { get; }
    public UiNode? Parent => Object.Parent is { } p ? new UiNode(p) : null;

    public T? Get<T>() where T : class => Object.GetComponent<T>();
    public T Add<T>() where T : Component, new() => Object.AddComponent<T>();
    public T GetOrAdd<T>() where T : Component, new() => Object.GetComponent<T>() ?? Object.AddComponent<T>();

    public Image? ImageComponent => Get<Image>();
    /// <summary>The node's own text, or the label text of a button or toggle.</summary>
    public Text? TextComponent => Get<Text>() ?? Object.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
    public Button? ButtonComponent => Get<Button>();
    public Slider? SliderComponent => Get<Slider>();
    public Toggle? ToggleComponent => Get<Toggle>();
    public InputField? InputFieldComponent => Get<InputField>();
    public ScrollRect? Scroll => Get<ScrollRect>();
    /// <summary>A scroll view's content node (children go here).</summary>
    public UiNode Content => Scroll?.Content is { } c ? new UiNode(c.SceneObject) : this;

    public static implicit operator SceneObject(UiNode node) => node.Object;

    // ---- children -----------------------------------------------------------------------------

    /// <summary>An empty container that fills this node.</summary>
    public UiNode Node(string name) => Child(name).Fill();

    /// <summary>A full-size panel with a background colour (or sprite).</summary>
    public UiNode Panel(string name, Color? color = null, Sprite? sprite = null)
    {
        var n = Child(name).Fill();
        var img = n.Add<Image>();
        img.Color = color ?? UiTheme.Panel;
        img.Sprite = sprite;
        if (sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        return n;
    }

    /// <summary>A rounded-corner box (a dialog or card), centred, of the given size.</summary>
    public UiNode Box(string name, float width, float height, Color? color = null, int? radius = null)
    {
        var n = Child(name).Size(width, height);
        var img = n.Add<Image>();
        img.Sprite = Sprites.CardFace(radius ?? UiTheme.Radius);
        img.Type = ImageType.Sliced;
        img.Outset = Sprites.FaceOutset;
        img.Color = color ?? UiTheme.Panel;
        return n;
    }

    public UiNode Image(string name, Sprite? sprite = null, Color? color = null, float width = 100, float height = 100)
    {
        var n = Child(name).Size(width, height);
        var img = n.Add<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Rendering.Color.White;
        if (sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        return n;
    }

    /// <summary>A filled image (bars, radial timers).</summary>
    public UiNode FillImage(string name, FillMethod method, float amount, Color? color = null, Sprite? sprite = null, float width = 300, float height = 40)
    {
        var n = Image(name, sprite, color, width, height);
        var img = n.ImageComponent!;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = method switch { FillMethod.Horizontal => FillOrigin.Left, FillMethod.Vertical => FillOrigin.Bottom, _ => FillOrigin.Top };
        img.FillAmount = amount;
        return n;
    }

    /// <summary>A text that fills this node unless sized.</summary>
    public UiNode Text(string name, string text, int size = 36, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var n = Child(name).Fill();
        var t = n.Add<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? UiTheme.Text;
        t.Alignment = align;
        t.Bold = bold;
        return n;
    }

    /// <summary>
    /// A raised, bevelled button with a centred label (child "Label") and, when given, an icon
    /// before it (child "Icon"); 360x100 unless sized.
    /// </summary>
    public UiNode Button(string name, string label, Action? onClick = null, Color? color = null, int fontSize = 40, Sprite? icon = null)
    {
        var n = Child(name).Size(360, 100);
        ButtonFace(n, color ?? UiTheme.Accent);
        var b = n.Add<Button>();
        b.TargetGraphic = n.ImageComponent;
        if (onClick is not null) b.OnClick.Subscribe(onClick);
        if (icon is not null && label.Length > 0) n.LabelWithIcon(label, fontSize, icon);
        else if (icon is not null) n.Image("Icon", icon, Rendering.Color.White, 64, 64).Raycast(false).ImageComponent!.PreserveAspect = true;
        else if (label.Length > 0) n.Text("Label", label, fontSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true).Margins(12, 6, 12, 6);
        return n;
    }

    /// <summary>A button in one of the style's roles (its colour comes from the role).</summary>
    public UiNode Button(string name, string label, Action? onClick, ButtonRole role, int fontSize = 40, Sprite? icon = null)
        => Button(name, label, onClick, UiTheme.ForRole(role), fontSize, icon);

    /// <summary>Gives a node the button look: a raised face with a shadow below it.</summary>
    public static void ButtonFace(UiNode n, Color color)
    {
        var img = n.GetOrAdd<Image>();
        img.Sprite = Sprites.ButtonFace(UiTheme.Radius);
        img.Type = ImageType.Sliced;
        img.Outset = Sprites.FaceOutset;
        img.Color = color;
    }

    /// <summary>Gives a node the card look: a flat rounded face with a soft shadow.</summary>
    public static void CardFace(UiNode n, Color color, int? radius = null)
    {
        var img = n.GetOrAdd<Image>();
        img.Sprite = Sprites.CardFace(radius ?? UiTheme.Radius);
        img.Type = ImageType.Sliced;
        img.Outset = Sprites.FaceOutset;
        img.Color = color;
    }

    /// <summary>An icon and a label centred together as one line (children "Icon" and "Label").</summary>
    public UiNode LabelWithIcon(string label, int fontSize, Sprite icon, Color? color = null)
    {
        float iconSize = MathF.Round(fontSize * 1.25f);
        // The pair is centred: the icon sits left of the text, which keeps its own full width for measuring.
        float shift = (iconSize + IconBesideText.Gap) / 2f;
        var text = Text("Label", label, fontSize, color ?? UiTheme.Text, TextAnchor.MiddleCenter, bold: true).Margins(12 + shift, 6, 12 - shift, 6);
        var iconNode = Image("Icon", icon, color ?? Rendering.Color.White, iconSize, iconSize).Raycast(false);
        iconNode.ImageComponent!.PreserveAspect = true;
        var beside = Add<IconBesideText>();
        beside.Label = text.TextComponent;
        beside.Icon = iconNode.Rect;
        beside.Place();
        return this;
    }

    /// <summary>A round button with an icon (child "Icon").</summary>
    public UiNode IconButton(string name, Sprite icon, Action? onClick = null, Color? color = null, float size = 110)
    {
        var n = Child(name).Size(size, size);
        var img = n.Add<Image>();
        img.Sprite = Sprites.RoundFace();
        img.Outset = Sprites.RoundFaceOutset(size);
        img.Color = color ?? UiTheme.PanelLight;
        var b = n.Add<Button>();
        b.TargetGraphic = img;
        if (onClick is not null) b.OnClick.Subscribe(onClick);
        var iconNode = n.Image("Icon", icon, Rendering.Color.White, size * 0.55f, size * 0.55f);
        iconNode.ImageComponent!.RaycastTarget = false;
        iconNode.ImageComponent.PreserveAspect = true;
        return n;
    }

    /// <summary>A horizontal slider (track, fill, round handle), 500x40 unless sized.</summary>
    public UiNode Slider(string name, float min, float max, float value, Action<float>? onChanged = null, bool wholeNumbers = false, Color? fill = null)
    {
        var n = Child(name).Size(500, 40);
        var track = n.Image("Background", Sprites.RoundedRect(12), UiTheme.Track).Fill(0, 8, 0, 8);
        track.ImageComponent!.Type = ImageType.Sliced;
        var fillArea = n.Node("Fill Area").Margins(0, 8, 0, 8);
        fillArea.Image("Fill", Sprites.RoundedRect(12), fill ?? UiTheme.Accent).Fill();
        var handleArea = n.Node("Handle Slide Area");
        var handle = handleArea.Image("Handle", Sprites.Circle(96), Rendering.Color.White);
        handle.Rect.AnchorMin = new Vector2(0, 0);
        handle.Rect.AnchorMax = new Vector2(0, 1);
        handle.Rect.SizeDelta = new Vector2(56, 16);
        handle.Rect.AnchoredPosition = Vector2.Zero;
        var s = n.Add<Slider>();
        s.FillRect = fillArea.Object.Transform.Find("Fill")!.SceneObject.GetComponent<RectTransform>();
        s.HandleRect = handle.Rect;
        s.TargetGraphic = handle.ImageComponent;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChanged is not null) s.OnValueChanged.Subscribe(onChanged);
        return n;
    }

    /// <summary>A check box with a label to its right (children "Background/Checkmark" and "Label").</summary>
    public UiNode Toggle(string name, string label, bool isOn, Action<bool>? onChanged = null, ToggleGroup? group = null, int fontSize = 36)
    {
        var n = Child(name).Size(420, 64);
        var hit = n.Add<Image>();
        hit.Color = Rendering.Color.Clear;
        var box = n.Image("Background", Sprites.RoundedRect(12), UiTheme.PanelLight, 56, 56).Anchor(AnchorPreset.Left).Pos(4, 0);
        box.ImageComponent!.Type = ImageType.Sliced;
        var check = box.Image("Checkmark", Sprites.Tick(64), UiTheme.Accent, 48, 48);
        check.ImageComponent!.RaycastTarget = false;
        if (label.Length > 0) n.Text("Label", label, fontSize, UiTheme.Text, TextAnchor.MiddleLeft).Margins(76, 0, 0, 0);
        var t = n.Add<Toggle>();
        t.TargetGraphic = box.ImageComponent;
        t.Graphic = check.ImageComponent;
        t.SetIsOnWithoutNotify(isOn);
        t.Group = group;
        if (onChanged is not null) t.OnValueChanged.Subscribe(onChanged);
        return n;
    }

    /// <summary>A text entry box (children "Text" and "Placeholder"), 600x90 unless sized.</summary>
    public UiNode InputField(string name, string placeholder, Action<string>? onEndEdit = null, int characterLimit = 0, int fontSize = 36)
    {
        var n = Child(name).Size(600, 90);
        var bg = n.Add<Image>();
        bg.Sprite = Sprites.RoundedRect(14);
        bg.Type = ImageType.Sliced;
        bg.Color = UiTheme.PanelLight;
        var ph = n.Text("Placeholder", placeholder, fontSize, UiTheme.MutedText, TextAnchor.MiddleLeft).Margins(24, 8, 24, 8);
        var text = n.Text("Text", "", fontSize, UiTheme.Text, TextAnchor.MiddleLeft).Margins(24, 8, 24, 8);
        text.TextComponent!.WordWrap = false;
        text.TextComponent.Overflow = TextOverflow.Truncate;
        var f = n.Add<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text.Get<Text>();
        f.Placeholder = ph.Get<Text>();
        f.CharacterLimit = characterLimit;
        f.UpdateDisplay();
        if (onEndEdit is not null) f.OnEndEdit.Subscribe(onEndEdit);
        return n;
    }

    /// <summary>
    /// A clipped scroll view (children "Viewport/Content"); add items to <see cref="Content"/>,
    /// which grows with its children through a column or grid layout (see <see cref="ListLayout"/>).
    /// </summary>
    public UiNode ScrollView(string name, bool vertical = true, bool horizontal = false, Color? background = null)
    {
        var n = Child(name).Size(800, 600);
        var bg = n.Add<Image>();
        bg.Color = background ?? Rendering.Color.Clear;
        var viewport = n.Node("Viewport");
        viewport.Add<RectMask>();
        viewport.Add<Image>().Color = Rendering.Color.Clear;
        var content = viewport.Child("Content");
        if (vertical && !horizontal) { content.Anchor(AnchorPreset.StretchTop); content.Rect.SizeDelta = new Vector2(0, 600); }
        else if (horizontal && !vertical) { content.Anchor(AnchorPreset.StretchLeft); content.Rect.SizeDelta = new Vector2(800, 0); }
        else { content.Anchor(AnchorPreset.TopLeft); content.Rect.SizeDelta = new Vector2(800, 600); }
        content.Rect.AnchoredPosition = Vector2.Zero;
        var s = n.Add<ScrollRect>();
        s.Vertical = vertical;
        s.Horizontal = horizontal;
        s.Viewport = viewport.Rect;
        s.Content = content.Rect;
        return n;
    }

    /// <summary>A row of children laid out left to right.</summary>
    public UiNode Row(string name, float spacing = 20, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = Child(name).Fill();
        var g = n.Add<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        return n;
    }

    /// <summary>A column of children laid out top to bottom.</summary>
    public UiNode Column(string name, float spacing = 20, TextAnchor align = TextAnchor.UpperCenter)
    {
        var n = Child(name).Fill();
        var g = n.Add<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        return n;
    }

    /// <summary>Equal cells, <paramref name="columns"/> per row (0 = as many as fit).</summary>
    public UiNode Grid(string name, Vector2 cellSize, Vector2 spacing, int columns = 0, TextAnchor align = TextAnchor.UpperCenter)
    {
        var n = Child(name).Fill();
        n.AsGrid(cellSize, spacing, columns, align, fit: false);
        return n;
    }

    /// <summary>Makes this node (a scroll view's content) a column that grows with its children.</summary>
    public UiNode ListLayout(float spacing = 16, Padding padding = default, TextAnchor align = TextAnchor.UpperCenter)
    {
        var g = GetOrAdd<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = padding;
        g.ChildAlignment = align;
        GetOrAdd<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return this;
    }

    /// <summary>Makes this node a grid; with <paramref name="fit"/> its height follows its rows.</summary>
    public UiNode AsGrid(Vector2 cellSize, Vector2 spacing, int columns = 0, TextAnchor align = TextAnchor.UpperCenter, bool fit = true, Padding padding = default)
    {
        var g = GetOrAdd<GridLayoutGroup>();
        g.CellSize = cellSize;
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.Padding = padding;
        g.Constraint = columns > 0 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible;
        g.ConstraintCount = Math.Max(1, columns);
        if (fit) GetOrAdd<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return this;
    }

    /// <summary>A bare child with a centred 100x100 rect.</summary>
    public UiNode Child(string name)
    {
        var obj = new SceneObject(name, Object);
        var n = new UiNode(obj);
        n.Rect.AnchoredPosition = Vector2.Zero;
        return n;
    }

    // ---- shaping ------------------------------------------------------------------------------

    public UiNode Anchor(AnchorPreset preset)
    {
        Rect.SetAnchors(preset);
        return this;
    }

    public UiNode Anchor(Vector2 min, Vector2 max, Vector2? pivot = null)
    {
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        if (pivot is { } p) Rect.Pivot = p;
        return this;
    }

    public UiNode Pivot(float x, float y) { Rect.Pivot = new Vector2(x, y); return this; }

    /// <summary>Position relative to the anchor (y up).</summary>
    public UiNode Pos(float x, float y) { Rect.AnchoredPosition = new Vector2(x, y); return this; }

    public UiNode Size(float width, float height)
    {
        Rect.SetSizeWithCurrentAnchors(0, width);
        Rect.SetSizeWithCurrentAnchors(1, height);
        return this;
    }

    public UiNode Width(float width) { Rect.SetSizeWithCurrentAnchors(0, width); return this; }
    public UiNode Height(float height) { Rect.SetSizeWithCurrentAnchors(1, height); return this; }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public UiNode Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Rect.SetAnchors(AnchorPreset.Stretch);
        Rect.SizeDelta = Vector2.Zero;
        Rect.AnchoredPosition = Vector2.Zero;
        return Margins(left, bottom, right, top);
    }

    /// <summary>Edge distances from the anchors (left, bottom, right, top), inward positive.</summary>
    public UiNode Margins(float left, float bottom, float right, float top)
    {
        Rect.OffsetMin = new Vector2(left, bottom);
        Rect.OffsetMax = new Vector2(-right, -top);
        return this;
    }

    public UiNode Color(Color color)
    {
        if (Get<Graphic>() is { } g) g.Color = color;
        return this;
    }

    public UiNode Sprite(Sprite sprite, bool sliced = false)
    {
        var img = GetOrAdd<Image>();
        img.Sprite = sprite;
        if (sliced) img.Type = ImageType.Sliced;
        return this;
    }

    public UiNode Active(bool active) { Object.SetActive(active); return this; }

    /// <summary>On a canvas node: arrow keys and the d-pad move between its controls.</summary>
    public UiNode Navigable(bool on = true)
    {
        (Get<Canvas>() ?? throw new InvalidOperationException($"'{Object.Name}' is not a canvas")).KeyboardNavigation = on;
        return this;
    }

    /// <summary>Lets Tab and Enter reach this canvas's controls while its other keys stay with the game (see <see cref="Canvas.TabNavigationOnly"/>).</summary>
    public UiNode TabNavigable()
    {
        var canvas = Get<Canvas>() ?? throw new InvalidOperationException($"'{Object.Name}' is not a canvas");
        canvas.KeyboardNavigation = true;
        canvas.TabNavigationOnly = true;
        return this;
    }

    /// <summary>Keeps keyboard and gamepad navigation away from this control (the keys drive it directly).</summary>
    public UiNode NotNavigable() { SelectableOf().Navigable = false; return this; }
    /// <summary>Makes this node a screen for keyboard and gamepad navigation (see <see cref="UI.FocusLayer"/>); modal ones trap the focus.</summary>
    public UiNode FocusLayer(bool modal = true)
    {
        GetOrAdd<FocusLayer>().Modal = modal;
        return this;
    }

    /// <summary>Marks this control as its screen's main button (focused when the screen opens); lower ranks win.</summary>
    public UiNode MainButton(int rank = 0) { SelectableOf().MainRank = rank; return this; }

    /// <summary>Marks this control as its screen's back button (the back key presses it).</summary>
    public UiNode BackButton() { SelectableOf().IsBackButton = true; return this; }

    private Selectable SelectableOf() => Get<Selectable>() ?? Get<DrawnWith>()?.Control ?? throw new InvalidOperationException($"'{Object.Name}' is not a control");

    public UiNode Tag(string tag) { Object.Tag = tag; return this; }
    public UiNode Raycast(bool target) { if (Get<Graphic>() is { } g) g.RaycastTarget = target; return this; }

    /// <summary>Adds (or sets) a canvas group: alpha and pointer handling of the whole subtree.</summary>
    public UiNode Group(float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        var g = GetOrAdd<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksRaycasts;
        return this;
    }

    /// <summary>Size hints for a layout group parent.</summary>
    public UiNode Preferred(float width = -1, float height = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var le = GetOrAdd<LayoutElement>();
        le.PreferredWidth = width; le.PreferredHeight = height;
        le.FlexibleWidth = flexibleWidth; le.FlexibleHeight = flexibleHeight;
        return this;
    }

    /// <summary>Sizes this node to its content (layout group or text).</summary>
    public UiNode FitContent(bool horizontal = false, bool vertical = true)
    {
        var f = GetOrAdd<ContentSizeFitter>();
        f.HorizontalFit = horizontal ? FitMode.PreferredSize : FitMode.Unconstrained;
        f.VerticalFit = vertical ? FitMode.PreferredSize : FitMode.Unconstrained;
        return this;
    }

    public UiNode OnClick(Action action) { (ButtonComponent ?? throw new InvalidOperationException($"'{Object.Name}' is not a button")).OnClick.Subscribe(action); return this; }

    /// <summary>Adds a click trigger to any node (no button look or tint).</summary>
    public UiNode OnTap(Action action)
    {
        GetOrAdd<EventTrigger>().Add(EventTriggerType.PointerClick, action);
        if (Get<Graphic>() is { } g) g.RaycastTarget = true;
        else Add<Image>().Color = Rendering.Color.Clear;
        return this;
    }

    /// <summary>Runs code on this node inline, keeping the chain.</summary>
    public UiNode Do(Action<UiNode> action) { action(this); return this; }

    /// <summary>Hands out this node mid-chain.</summary>
    public UiNode Out(out UiNode node) { node = this; return this; }

    public UiNode Out<T>(out T component) where T : class
    {
        component = Get<T>() ?? throw new InvalidOperationException($"'{Object.Name}' has no {typeof(T).Name}");
        return this;
    }
}
