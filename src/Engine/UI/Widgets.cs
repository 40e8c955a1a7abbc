using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>Base of pressable widgets: the interactable flag and the tint it gives the graphic on its object.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    private bool _pressed;

    public Color Tint => !interactable ? disabledTint : _pressed ? pressedTint : Color.White;

    /// <summary>Active in the hierarchy, enabled and interactable.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public virtual void OnPointerDown(PointerEventData data) => _pressed = IsInteractable;
    public virtual void OnPointerUp(PointerEventData data) => _pressed = false;

    protected override void OnDisable() => _pressed = false;
}

/// <summary>A button: clicks call its listeners while it is active and interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UiEvent OnClick = new();

    /// <summary>A click from code: fires only while the button is active and interactable; answers whether it fired.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData data) => Click();
    public void OnSubmit(PointerEventData data) => Click();
}

/// <summary>
/// A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>. Setting <see cref="Value"/>
/// notifies the listeners when it changes; <see cref="SetValueWithoutNotify"/> does not. Dragging or pressing on it
/// sets the value from the pointer. Optional fill and handle rects follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [Copied] private float _value;
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Moved to the value.</summary>
    public RectTransform? handleRect;

    public readonly UiEvent<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (_value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void Start() => UpdateVisuals();

    public void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0, 1);
        if (fillRect.IsAlive())
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(n, 1);
        }
        if (handleRect.IsAlive())
        {
            handleRect.anchorMin = new Vector2(n, 0);
            handleRect.anchorMax = new Vector2(n, 1);
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        SetFromPointer(data.Position);
    }

    public void OnBeginDrag(PointerEventData data) { }
    public void OnDrag(PointerEventData data) => SetFromPointer(data.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable) return;
        var rt = RectTransform;
        if (!Matrix3x2.Invert(rt.LocalToScreen, out var inv)) return;
        var local = Vector2.Transform(screen, inv);
        var r = rt.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0, 1);
    }
}

/// <summary>One option of a dropdown: rich text and its own background image.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string text = "";
    /// <summary>Sprite path of the option's background in the open list; empty for the default.</summary>
    public string image = "";

    public DropdownOption() { }
    public DropdownOption(string text, string image = "") { this.text = text; this.image = image; }
}

/// <summary>
/// A dropdown: options, the chosen index and listeners. Setting <see cref="Value"/> notifies when it changes, except
/// while the dropdown's own listeners run: a value set back from inside a listener is applied and shown, silently.
/// Clicking opens a list of the options on top of everything, below the dropdown or, where the window has no room
/// there, above it; choosing one closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Copied] private int _value;
    private bool _notifying;
    private GameObject? _list;

    public List<DropdownOption> options = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float itemHeight = 40;
    public float itemFontSize = 24;
    /// <summary>Height of the open list before it scrolls, in canvas units.</summary>
    public float maxListHeight = 300;
    public string itemFont = "";

    // Canvas units kept free between an open list and the window's edge.
    private const float ListMargin = 4;

    public readonly UiEvent<int> OnValueChanged = new();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsOpen => _list.IsAlive();

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text again (after options changed).</summary>
    public void RefreshShownValue()
    {
        if (captionText.IsAlive())
            captionText.content = _value >= 0 && _value < options.Count ? options[_value].text : "";
    }

    public void ClearOptions()
    {
        options.Clear();
        RefreshShownValue();
    }

    private void Set(int value, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (!changed || !notify || _notifying) return;
        _notifying = true;
        try { OnValueChanged.Invoke(v); }
        finally { _notifying = false; }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable) return;
        if (IsOpen) Hide(); else Show();
    }

    /// <summary>Opens the option list under the root canvas, above everything drawn before it.</summary>
    public void Show()
    {
        if (IsOpen || options.Count == 0) return;
        var rt = RectTransform;
        var canvas = RootCanvas();
        if (canvas is null) return;
        var list = new GameObject("Dropdown List", canvas.Transform) { Layer = GameObject.Layer };
        var listRt = list.AddComponent<RectTransform>();
        listRt.StretchToParent();
        // A full-layer blocker: a click outside the list closes it.
        var blocker = list.AddComponent<ClickArea>();
        blocker.OnClick.AddListener(_ => Hide());
        float scale = canvas.ScaleFactor;
        var top = rt.ScreenRect;
        float width = top.Width / scale;
        // The list hangs below the dropdown, in canvas units from the canvas centre, and scrolls when long.
        // It stays inside the window: where there is no room below it opens upwards, and where neither
        // side holds it whole it takes the roomier one and scrolls.
        var viewport = new GameObject("Viewport", list.Transform) { Layer = GameObject.Layer };
        var viewRt = viewport.AddComponent<RectTransform>();
        float wanted = MathF.Min(options.Count * itemHeight, maxListHeight);
        float below = MathF.Max(0, top.Y / scale - ListMargin);
        float above = MathF.Max(0, (Application.ScreenHeight - top.Y - top.Height) / scale - ListMargin);
        bool upwards = wanted > below && above > below;
        float height = MathF.Min(wanted, upwards ? above : below);
        // Whole rows where the window cuts the list short, at least one.
        if (height < wanted) height = MathF.Max(itemHeight, MathF.Floor(height / itemHeight) * itemHeight);
        viewRt.pivot = new Vector2(0, upwards ? 0 : 1);
        viewRt.sizeDelta = new Vector2(width, height);
        var corner = upwards ? new Vector2(top.X, top.Y + top.Height) : new Vector2(top.X, top.Y);
        viewRt.anchoredPosition = (corner - canvas.RectTransform.ScreenPosition) / scale;
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        var content = new GameObject("Content", viewport.Transform) { Layer = GameObject.Layer };
        var contentRt = content.AddComponent<RectTransform>();
        contentRt.anchorMin = contentRt.anchorMax = contentRt.pivot = new Vector2(0, 1);
        contentRt.sizeDelta = new Vector2(width, options.Count * itemHeight);
        content.AddComponent<VerticalLayout>();
        scroll.content = contentRt;
        scroll.viewport = viewRt;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var row = new GameObject("Item " + i, content.Transform) { Layer = GameObject.Layer };
            var rowRt = row.AddComponent<RectTransform>();
            rowRt.sizeDelta = new Vector2(0, itemHeight);
            var bg = row.AddComponent<Image>();
            bg.sprite = options[i].image;
            bg.Color = i == _value ? new Color(0.85f, 0.85f, 1) : Color.White;
            var button = row.AddComponent<Button>();
            button.OnClick.AddListener(() => Choose(index));
            var label = new GameObject("Label", row.Transform) { Layer = GameObject.Layer };
            var labelRt = label.AddComponent<RectTransform>();
            labelRt.StretchToParent();
            labelRt.sizeDelta = new Vector2(-16, 0);
            var text = label.AddComponent<Text>();
            text.content = options[i].text;
            text.fontSize = itemFontSize;
            text.font = itemFont.Length == 0 ? null : itemFont;
            text.alignment = TextAnchor.MiddleLeft;
            text.Color = new Color(0.1f, 0.1f, 0.1f);
        }
        // Show the chosen option.
        contentRt.anchoredPosition = new Vector2(0, _value * itemHeight);
        scroll.Clamp();
        _list = list;
    }

    public void Hide()
    {
        if (_list.IsAlive()) Destroy(_list);
        _list = null;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}

/// <summary>
/// A one-line text entry. A click focuses it (a press elsewhere unfocuses it); typed characters and backspace edit
/// it while focused; Enter ends the edit. With <see cref="ByteLimit"/> the UTF-8 length is kept at or below the
/// limit, cut at a character boundary.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Copied] private string _text = "";
    public Text? textComponent;
    public Text? placeholder;
    /// <summary>Largest UTF-8 byte length; 0 for no limit.</summary>
    public int byteLimit;

    public readonly UiEvent<string> OnValueChanged = new();
    public readonly UiEvent<string> OnEndEdit = new();

    public static InputField? Focused { get; private set; }

    public bool IsFocused => ReferenceEquals(Focused, this) && IsActiveAndEnabled;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string value, bool notify)
    {
        var v = byteLimit > 0 ? CutToBytes(value ?? "", byteLimit) : value ?? "";
        bool changed = v != _text;
        _text = v;
        Show();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>The longest prefix of <paramref name="s"/> whose UTF-8 form fits in <paramref name="maxBytes"/>,
    /// never splitting a character (a surrogate pair counts as one).</summary>
    public static string CutToBytes(string s, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(s) <= maxBytes) return s;
        int bytes = 0, i = 0;
        while (i < s.Length)
        {
            int len = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            int b = len == 2 ? 4 : s[i] < 0x80 ? 1 : s[i] < 0x800 ? 2 : 3;
            if (bytes + b > maxBytes) break;
            bytes += b;
            i += len;
        }
        return s[..i];
    }

    public void Focus()
    {
        if (!IsInteractable) return;
        if (Focused is { } other && !ReferenceEquals(other, this)) other.Unfocus();
        Focused = this;
        Show();
    }

    public void Unfocus()
    {
        if (!ReferenceEquals(Focused, this)) return;
        Focused = null;
        Show();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData data) => Focus();
    public void OnSubmit(PointerEventData data) => Unfocus();

    /// <summary>Applies the frame's typing to the focused field.</summary>
    internal static void ApplyTyping(InputState input)
    {
        var f = Focused;
        if (f is null) return;
        if (!f.IsActiveAndEnabled || !f.interactable)
        {
            Focused = null;
            return;
        }
        var t = f._text;
        for (int i = 0; i < input.Backspaces && t.Length > 0; i++)
            t = t.Length >= 2 && char.IsLowSurrogate(t[^1]) && char.IsHighSurrogate(t[^2]) ? t[..^2] : t[..^1];
        if (input.TypedText.Length > 0) t += input.TypedText;
        if (!ReferenceEquals(t, f._text)) f.Text = t;
        if (input.GetKeyDown(Key.Enter)) f.Unfocus();
    }

    protected override void Start() => Show();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ReferenceEquals(Focused, this)) Focused = null;
    }

    private void Show()
    {
        if (textComponent.IsAlive())
        {
            textComponent.richText = false;
            textComponent.content = IsFocused ? _text + "|" : _text;
        }
        if (placeholder.IsAlive()) placeholder.GameObject.SetActive(_text.Length == 0 && !IsFocused);
    }

    internal static void ResetFocus() => Focused = null;
}
