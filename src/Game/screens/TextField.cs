using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// A short text the player types: click it (its button) to type into it, letters, digits and the
/// dash as the field takes them; Backspace takes the last one back, Enter is done, Escape leaves
/// the field. A blinking bar shows where the text goes on; an empty field shows its placeholder.
/// </summary>
public sealed class TextField : Behaviour
{
    public Text? label;
    public Image? frame;
    public string placeholder = "";
    public int maxLength = 16;
    /// <summary>Which characters the field takes (upper-case letters, digits, '-').</summary>
    public Func<char, bool> accepts = _ => true;
    public Color textColor = Color.White;
    public Color placeholderColor = new(1, 1, 1, 0.45f);
    public Color idleFrame = new(1, 1, 1, 0.25f);
    public Color focusedFrame = new(1, 1, 1, 1f);
    /// <summary>The first key after the field takes the keys replaces what it holds (a number to type anew).</summary>
    public bool replaceOnFocus;

    private string _value = "";
    private string _shown = "\0";
    // the keys of the frame the field was given the keys in belong to what gave them (an Enter that moved on here)
    private int _focusedFrame = -1;
    private bool _replace;

    /// <summary>The text typed.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value.Length > maxLength ? value[..maxLength] : value;
            Show();
        }
    }

    public bool Focused { get; private set; }

    /// <summary>The text changed by a key.</summary>
    public event Action<TextField>? Changed;

    /// <summary>Enter was pressed in the field.</summary>
    public event Action<TextField>? Submitted;

    /// <summary>The field was clicked: typing goes here.</summary>
    public event Action<TextField>? FocusTaken;

    public void Focus()
    {
        Focused = true;
        _focusedFrame = Time.FrameCount;
        _replace = replaceOnFocus;
        FocusTaken?.Invoke(this);
        Show();
    }

    public void Blur()
    {
        Focused = false;
        Show();
    }

    protected override void Update()
    {
        if (!Focused) return;
        if (!GameObject.ActiveInHierarchy) { Blur(); return; }
        if (Time.FrameCount == _focusedFrame)
        {
            Show();
            return;
        }
        // a chord with Control is a command (Ctrl+Q), not a letter
        var typing = !Input.Control;
        var changed = false;
        if (typing)
        {
            // in the order typed: quick typing brings several keys, or one key twice, between two frames
            foreach (var k in Input.KeysPressedInOrder)
            {
                if (k is >= KeyCode.A and <= KeyCode.Z) changed |= Type((char)('A' + (k - KeyCode.A)));
                else if (k is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) changed |= Type((char)('0' + (k - KeyCode.Alpha0)));
                else if (k is KeyCode.Minus or KeyCode.KeypadMinus) changed |= Type('-');
                else if (k == KeyCode.Backspace && _value.Length > 0)
                {
                    _value = _replace ? "" : _value[..^1];
                    _replace = false;
                    changed = true;
                }
            }
        }
        if (changed) Changed?.Invoke(this);
        if (Input.GetKeyDown(KeyCode.Return))
        {
            Blur();
            Submitted?.Invoke(this);
            return;
        }
        // the back key leaves the field before it leaves the screen
        if (BackKey.Take()) Blur();
        Show();
    }

    private bool Type(char c)
    {
        if (!accepts(c)) return false;
        if (_replace) _value = "";
        _replace = false;
        if (_value.Length >= maxLength) return false;
        _value += c;
        return true;
    }

    private void Show()
    {
        if (frame.IsAlive()) frame.Color = Focused ? focusedFrame : idleFrame;
        if (!label.IsAlive()) return;
        // the bar blinks twice a second while the field takes the keys
        var bar = Focused && (int)(Time.UnscaledTimeAsDouble * 2) % 2 == 0;
        var text = _value.Length == 0 && !Focused ? placeholder : _value + (bar ? "|" : Focused ? " " : "");
        if (text == _shown) return;
        _shown = text;
        label.Value = text;
        label.Color = _value.Length == 0 && !Focused ? placeholderColor : textColor;
    }
}
