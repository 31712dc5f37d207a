using System.Numerics;

namespace HerdRun.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text in its rectangle.</summary>
public sealed class TextLabel : Component
{
    private string _text = "";
    // A number waiting to be written out: a count lowered at each of thousands of touches in one step would otherwise
    // make a string per touch, where only the last is ever read.
    private int _number;
    private Func<int, string>? _numberText;

    public string text
    {
        get
        {
            if (_numberText is { } write)
            {
                _text = write(_number);
                _numberText = null;
            }
            return _text;
        }
        set
        {
            _text = value;
            _numberText = null;
        }
    }

    /// <summary>Shows <paramref name="number"/> as <paramref name="write"/> puts it, written out when the text is read.</summary>
    public void ShowNumber(int number, Func<int, string> write)
    {
        _number = number;
        _numberText = write;
    }

    public float FontSize = 64f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    /// <summary>A dark outline keeps white text readable over a bright track.</summary>
    public bool Outline = true;
}

public enum SpriteShape { RoundedRect, Circle, Icon }

/// <summary>A picture drawn by our own code: a rounded rectangle, a disc, or a named icon over one.</summary>
public sealed class Sprite(string name, Rgba color, SpriteShape shape = SpriteShape.RoundedRect, string icon = "", float roundness = 0.35f)
{
    public string Name { get; } = name;
    public Rgba Color { get; } = color;
    public SpriteShape Shape { get; } = shape;
    /// <summary>Icon name the renderer knows: "pause", "play", "sound", "sound-off", "music", "music-off", "retry", "home", "next", "ad", "star".</summary>
    public string Icon { get; } = icon;
    public float Roundness { get; } = roundness;
    public override string ToString() => Name;
}

/// <summary>An image with a sprite; <see cref="Dim"/> images shade everything drawn before them (panel backdrops).</summary>
public sealed class UIImage : Component
{
    public Sprite? sprite;
    public Rgba Tint = Rgba.White;
    public bool Dim;
}

/// <summary>A bar whose value is kept between its minimum and maximum.</summary>
public sealed class Slider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public Rgba Background = Rgba.Hex(0x333333, 200);
    public Rgba Fill = Rgba.Hex(0x44dd66);
    /// <summary>Whether a drag on it sets its value.</summary>
    public bool Interactable;
    public Action<float>? onValueChanged;

    public float minValue { get => _min; set { _min = value; if (_max < _min) _max = _min; this.value = _value; } }
    public float maxValue { get => _max; set { _max = value; if (_min > _max) _min = _max; this.value = _value; } }

    public float value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? _min : Math.Clamp(value, _min, _max);
            if (v == _value) return;
            _value = v;
            onValueChanged?.Invoke(v);
        }
    }

    /// <summary>Where the value lies between minimum and maximum, 0 to 1.</summary>
    public float Fraction => _max > _min ? (_value - _min) / (_max - _min) : 0f;
}

/// <summary>A button: a press on it calls its operation. It can carry keyboard shortcuts.</summary>
public sealed class UIButton : Component
{
    public Action? onClick;
    public bool Interactable = true;
    /// <summary>Key names, e.g. "Escape", "P", "Space", "Enter".</summary>
    public string[] Shortcuts = [];

    [NotCopied] internal bool HoveredNow;
    [NotCopied] internal bool PressedNow;

    public bool Hovered => HoveredNow;
    public bool Pressed => PressedNow;

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) onClick?.Invoke();
    }
}

/// <summary>A behaviour that wants presses, drags and releases on its rectangle.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 screenPoint);
    void OnDrag(Vector2 screenPoint);
    void OnPointerUp(Vector2 screenPoint);
}
