using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>How a panel is drawn.</summary>
public enum PanelKind
{
    /// <summary>A flat rectangle in the colour.</summary>
    Plain,

    /// <summary>The rounded panel sprite, nine-sliced so its corners keep their shape at any size.</summary>
    Rounded,
}

/// <summary>How a label is drawn.</summary>
public enum LabelKind
{
    /// <summary>Regular weight, no outline, tags shown as typed.</summary>
    Plain,

    /// <summary>Bold with the dark outline: the interface's usual text.</summary>
    Outlined,

    /// <summary>Outlined, and its colour, size and sprite tags are read.</summary>
    Rich,
}

/// <summary>The parts of a popup made by <see cref="Widgets.Popup"/>.</summary>
public sealed record PopupWindow(Popup Popup, RectTransform Panel, Text Title, ButtonLook CloseButton, RectTransform Content);

/// <summary>The parts of a slider or a progress bar.</summary>
public sealed record SliderParts(Slider Slider, Image Track, Image Fill, Text? Label);

/// <summary>
/// The widget kit: every piece of interface the HUD and the screens are built from, laid out in
/// the canvas's reference pixels (1080 × 1920) on the engine's UI model. Each function makes an
/// object tree under <paramref name="parent"/> and returns what a screen needs to drive it.
/// Positions are the anchored position of the element's pivot; the anchor is a point of the
/// parent's rectangle (0, 0 its bottom left, 1, 1 its top right).
/// </summary>
public static class Widgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An empty element anchored at one point of its parent.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Area(name, parent, anchor, anchor, position, size, pivot);

    /// <summary>An empty element between two anchors: its size is the anchor box plus <paramref name="size"/>.</summary>
    public static RectTransform Area(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.pivot = pivot ?? Centre;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
    }

    /// <summary>An element covering its parent, <paramref name="inset"/> in from every edge.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f) =>
        Area(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>
    /// A panel: by default a rounded dark translucent one with a lighter border. The panel's
    /// image catches the pointer, so what lies under it is not touched through it.
    /// </summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null,
        Color? color = null, PanelKind kind = PanelKind.Rounded, bool border = true)
    {
        var rect = Element(name, parent, anchor, position, size, pivot);
        PanelOn(rect, color ?? UiStyle.PanelColor, kind, border);
        return rect;
    }

    /// <summary>Gives an existing element a panel's look; returns its image.</summary>
    public static Image PanelOn(RectTransform rect, Color color, PanelKind kind = PanelKind.Rounded, bool border = true)
    {
        var image = rect.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            if (kind == PanelKind.Rounded)
            {
                i.sprite = UiStyle.Sprites.Panel;
                i.type = ImageType.Sliced;
            }
        });
        if (border && kind == PanelKind.Rounded)
        {
            var edge = Fill(rect.gameObject.name + "Border", rect.transform);
            edge.gameObject.AddComponent<Image>(i =>
            {
                i.sprite = UiStyle.Sprites.Border;
                i.type = ImageType.Sliced;
                i.color = UiStyle.PanelBorderColor;
                i.raycastTarget = false;
            });
        }

        return image;
    }

    /// <summary>A square sprite that keeps its proportions; it lets the pointer through.</summary>
    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 position, float size, string sprite, Color? color = null)
    {
        var rect = Element(name, parent, anchor, position, new Vector2(size, size));
        return rect.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = color ?? Color.white;
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
    }

    /// <summary>Text on an existing element. Labels let the pointer through.</summary>
    public static Text LabelOn(GameObject go, string text, float size, Color? color = null, LabelKind kind = LabelKind.Outlined,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color ?? Color.white;
            t.alignment = alignment;
            t.raycastTarget = false;
            t.richText = kind == LabelKind.Rich;
            if (kind != LabelKind.Plain)
            {
                t.bold = true;
                t.outlineColor = UiStyle.TextOutlineColor;
                t.outlineWidth = UiStyle.TextOutline;
            }
        });

    /// <summary>A label in its own element.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color? color = null, LabelKind kind = LabelKind.Outlined, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Element(name, parent, anchor, position, size);
        return LabelOn(rect.gameObject, text, fontSize, color, kind, alignment);
    }

    /// <summary>
    /// A button: a rounded face in <paramref name="color"/> with an optional icon at its left and
    /// a label, over a hit area that does not move when the face sinks. <paramref name="onClick"/>
    /// runs on a click; every click is heard.
    /// </summary>
    public static ButtonLook Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? label, Action? onClick,
        Color? color = null, string? icon = null, float? fontSize = null, Vector2? pivot = null, bool round = false)
    {
        var root = Element(name, parent, anchor, position, size, pivot);
        // The hit area: invisible, the size of the button, steady while the face sinks.
        root.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        var faceRect = Fill("Face", root.transform);
        var tint = color ?? UiStyle.GreenColor;
        Image face;
        if (round)
        {
            face = faceRect.gameObject.AddComponent<Image>(i =>
            {
                i.sprite = UiStyle.Sprites.Circle;
                i.preserveAspect = true;
                i.color = tint;
                i.raycastTarget = false;
            });
        }
        else
        {
            face = PanelOn(faceRect, tint);
            face.raycastTarget = false;
        }

        var minSide = MathF.Min(size.X, size.Y);
        Image? iconImage = null;
        if (icon != null)
        {
            var alone = string.IsNullOrEmpty(label);
            iconImage = alone
                ? Icon("Icon", faceRect.transform, Centre, Vector2.Zero, minSide * (round ? 0.58f : 0.62f), icon)
                : Icon("Icon", faceRect.transform, MiddleLeft, new Vector2(minSide * 0.55f, 0f), minSide * 0.5f, icon);
        }

        Text? text = null;
        if (!string.IsNullOrEmpty(label))
        {
            // Beside an icon the label takes the room right of it, with a small margin at the right
            // so that a long price stays clear of the icon.
            var left = icon != null ? minSide * 0.85f : 24f;
            var right = icon != null ? minSide * 0.15f : 24f;
            var area = Area("Label", faceRect.transform, Vector2.Zero, Vector2.One, new Vector2((left - right) / 2f, 0f), new Vector2(-left - right, 0f));
            text = LabelOn(area.gameObject, label, fontSize ?? MathF.Min(UiStyle.TitleSize, size.Y * 0.45f), kind: LabelKind.Rich);
            text.wrap = false;
        }

        // The look draws every state itself, so the button names no target graphic for the renderer to tint.
        var button = root.gameObject.AddComponent<Button>();
        if (onClick != null)
            button.onClick.AddListener(onClick);
        return root.gameObject.AddComponent<ButtonLook>(l =>
        {
            l.button = button;
            l.face = face;
            l.label = text;
            l.icon = iconImage;
            l.normalColor = tint;
        });
    }

    /// <summary>An on/off switch with an optional label at its left; <paramref name="onChanged"/> hears every change.</summary>
    public static Toggle Toggle(string name, Transform parent, Vector2 anchor, Vector2 position, string? label, bool isOn, Action<bool>? onChanged = null,
        float width = 600f)
    {
        const float trackWidth = 150f, height = 84f;
        var root = Element(name, parent, anchor, position, new Vector2(width, height));
        root.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        if (!string.IsNullOrEmpty(label))
        {
            var text = Label("Label", root.transform, MiddleLeft, new Vector2((width - trackWidth - 24f) / 2f, 0f), new Vector2(width - trackWidth - 24f, height),
                label, UiStyle.LabelSize, alignment: TextAnchor.MiddleLeft);
            text.wrap = false;
        }

        var trackRect = Element("Track", root.transform, MiddleRight, new Vector2(-trackWidth / 2f, 0f), new Vector2(trackWidth, height));
        var track = PanelOn(trackRect, UiStyle.OffColor);
        track.raycastTarget = false;
        // The knob's centre rides between the centres of the track's two rounded ends.
        var path = Area("KnobPath", trackRect.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-(height - 8f) - 8f, 0f));
        var knob = Element("Knob", path.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(height - 8f, height - 8f));
        knob.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = UiStyle.Sprites.Circle;
            i.color = Color.white;
            i.preserveAspect = true;
            i.raycastTarget = false;
        });

        var toggle = root.gameObject.AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(isOn));
        if (onChanged != null)
            toggle.onValueChanged.AddListener(onChanged);
        root.gameObject.AddComponent<ToggleLook>(l =>
        {
            l.toggle = toggle;
            l.track = track;
            l.knob = knob;
        });
        DimWhileDisabled(toggle);
        return toggle;
    }

    /// <summary>A slider the player drags, with a round handle at the end of its fill.</summary>
    public static SliderParts Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float value, Action<float>? onChanged = null,
        Color? fillColor = null)
    {
        var parts = Bar(name, parent, anchor, position, size, value, fillColor ?? UiStyle.GreenColor, interactable: true);
        var handleSize = size.Y * 1.6f;
        var handle = Element("Handle", parts.Fill.transform, MiddleRight, Vector2.Zero, new Vector2(handleSize, handleSize));
        handle.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = UiStyle.Sprites.Circle;
            i.preserveAspect = true;
            i.color = Color.white;
            i.raycastTarget = false;
        });
        if (onChanged != null)
            parts.Slider.onValueChanged.AddListener(onChanged);
        DimWhileDisabled(parts.Slider);
        return parts;
    }

    private static void DimWhileDisabled(Selectable control)
    {
        var group = control.gameObject.AddComponent<CanvasGroup>();
        control.gameObject.AddComponent<DimWhenDisabled>(d =>
        {
            d.target = control;
            d.group = group;
        });
    }

    /// <summary>A bar that shows a share (0 to 1) with an optional text over it; the pointer does not move it.</summary>
    public static SliderParts ProgressBar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float value,
        Color? fillColor = null, string? text = null, Vector2? pivot = null)
    {
        var parts = Bar(name, parent, anchor, position, size, value, fillColor ?? UiStyle.CoinColor, interactable: false, pivot);
        if (text == null)
            return parts;
        var label = Fill("Text", parts.Slider.transform);
        var t = LabelOn(label.gameObject, text, MathF.Min(UiStyle.SmallSize, size.Y * 0.8f));
        t.wrap = false;
        return parts with { Label = t };
    }

    private static SliderParts Bar(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float value, Color fillColor,
        bool interactable, Vector2? pivot = null)
    {
        var root = Element(name, parent, anchor, position, size, pivot);
        var track = PanelOn(root, UiStyle.PanelColor, border: false);
        track.raycastTarget = interactable;
        var inset = MathF.Min(5f, size.Y / 6f);
        var area = Fill("FillArea", root.transform, inset);
        var fillRect = Area("Fill", area.transform, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        var fill = PanelOn(fillRect, fillColor, border: false);
        fill.raycastTarget = false;
        var slider = root.gameObject.AddComponent<Slider>(s =>
        {
            s.fillRect = fillRect;
            s.interactable = interactable;
            s.targetGraphic = track;
            s.SetValueWithoutNotify(value);
        });
        return new SliderParts(slider, track, fill, null);
    }

    /// <summary>
    /// A vertical list inside a panel: its viewport clips the rows, and the wheel or a drag
    /// scrolls them. Add rows with <see cref="ScrollList.AddRow"/>.
    /// </summary>
    public static ScrollList ScrollList(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var root = Panel(name, parent, anchor, position, size, pivot);
        var viewport = Fill("Viewport", root.transform, 8f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Catches the wheel and drags between rows.
        viewport.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        var content = Area("Content", viewport.transform, TopLeft, TopRight, Vector2.Zero, Vector2.Zero, TopCentre);
        var scroll = root.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.viewport = viewport;
            s.vertical = true;
            s.horizontal = false;
        });
        return root.gameObject.AddComponent<ScrollList>(l =>
        {
            l.scrollRect = scroll;
            l.content = content;
        });
    }

    /// <summary>A row of equal tab buttons across <paramref name="size"/>, each with its <see cref="Tab"/>.</summary>
    public static TabRow TabRow(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, IReadOnlyList<string> labels)
    {
        var root = Panel(name, parent, anchor, position, size);
        var row = new List<ButtonLook>(labels.Count);
        const float gap = 12f;
        var width = (size.X - (gap * (labels.Count + 1))) / Math.Max(1, labels.Count);
        for (var i = 0; i < labels.Count; i++)
        {
            var x = gap + (i * (width + gap)) + (width / 2f);
            var look = Button("Tab" + labels[i], root.transform, MiddleLeft, new Vector2(x, 0f), new Vector2(width, size.Y - (2f * gap)), labels[i], null,
                UiStyle.InsetColor, fontSize: UiStyle.SmallSize);
            look.gameObject.AddComponent<Tab>();
            row.Add(look);
        }

        return root.gameObject.AddComponent<TabRow>(r => r.buttons = row);
    }

    /// <summary>A badge: a round one for a count, a pill for a word, hidden while its text is empty.</summary>
    public static Badge Badge(string name, Transform parent, Vector2 anchor, Vector2 position, string? text, Color? color = null, float height = 64f)
    {
        var word = text is { Length: > 2 };
        var size = new Vector2(word ? height * 0.45f * text!.Length + height * 0.6f : height, height);
        var root = Element(name, parent, anchor, position, size);
        Image background;
        if (word)
        {
            background = PanelOn(root, color ?? UiStyle.BadgeColor, border: false);
            background.raycastTarget = false;
        }
        else
        {
            background = root.gameObject.AddComponent<Image>(i =>
            {
                i.sprite = UiStyle.Sprites.Circle;
                i.preserveAspect = true;
                i.color = color ?? UiStyle.BadgeColor;
                i.raycastTarget = false;
            });
        }

        var label = LabelOn(Fill("Text", root.transform).gameObject, text ?? "", height * 0.55f);
        label.wrap = false;
        var badge = root.gameObject.AddComponent<Badge>(b =>
        {
            b.background = background;
            b.label = label;
        });
        root.gameObject.SetActive(!string.IsNullOrEmpty(text));
        return badge;
    }

    /// <summary>
    /// A popup over the whole screen: a dimming background that, once open, catches the pointer;
    /// a panel of <paramref name="size"/> in the middle with a title bar and a close button; and a
    /// content area below the bar. It starts closed. Put it on a canvas drawn over the HUD.
    /// </summary>
    public static PopupWindow Popup(string name, Transform parent, string title, Vector2 size, float backgroundAlpha = UiStyle.PopupDim)
    {
        var bar = MathF.Min(170f, size.Y * 0.3f);
        var root = Fill(name, parent);
        var container = Fill("Container", root.transform);
        var dim = Fill("Background", container.transform);
        var background = dim.gameObject.AddComponent<Image>(i =>
        {
            i.color = UiStyle.DimColor with { a = 0f };
            i.raycastTarget = false;
        });

        var panel = Panel("Panel", container.transform, Centre, Vector2.Zero, size, color: UiStyle.PopupPanelColor);
        panel.transform.localScale = Vector3.Zero;
        var titleBar = Panel("TitleBar", panel.transform, TopCentre, new Vector2(0f, -16f), new Vector2(size.X - 32f, bar), TopCentre, UiStyle.InsetColor, border: false);
        var titleText = Label("Title", titleBar.transform, Centre, Vector2.Zero, new Vector2(size.X - (2f * bar) - 32f, bar), title,
            MathF.Min(UiStyle.TitleSize, bar * 0.56f));
        titleText.wrap = false;
        var content = Area("Content", panel.transform, Vector2.Zero, Vector2.One, new Vector2(0f, -(bar + 16f) / 2f), new Vector2(-64f, -(bar + 16f) - 48f));

        var popup = root.gameObject.AddComponent<Popup>(p =>
        {
            p.container = container.gameObject;
            p.popup = panel.transform;
            p.background = background;
            p.backgroundAlpha = backgroundAlpha;
        });
        var close = Button("CloseButton", titleBar.transform, MiddleRight, new Vector2(-bar / 2f, 0f), new Vector2(bar - 36f, bar - 36f), null, popup.Hide,
            UiStyle.BadgeColor, UiStyle.Sprites.Close, round: true);
        container.gameObject.SetActive(false);
        return new PopupWindow(popup, panel, titleText, close, content);
    }
}
