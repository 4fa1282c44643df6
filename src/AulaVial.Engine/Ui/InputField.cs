namespace AulaVial.Engine;

public enum ContentType
{
    Standard,
    /// <summary>Shown as bullets.</summary>
    Password,
    /// <summary>Digits, with one leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with one leading minus.</summary>
    DecimalNumber,
    /// <summary>Letters (any script) and digits.</summary>
    Alphanumeric,
    /// <summary>Digits only, shown as bullets.</summary>
    Pin,
    /// <summary>Digits only, shown as typed; blanks and anything else are left out (a code typed in groups, "3589 3666").</summary>
    Digits,
}

/// <summary>
/// A one-line text entry. A click focuses it; typed characters (any UTF-16 text, e.g. "ñ") are
/// filtered by <see cref="ContentType"/> and <see cref="CharacterLimit"/>; Backspace deletes;
/// Enter, Escape or a click elsewhere ends the edit (<see cref="OnEndEdit"/>). Each change fires
/// <see cref="OnValueChanged"/>. The field shows itself through two child texts: its
/// <see cref="TextComponent"/> (bullets for passwords) and a <see cref="PlaceholderComponent"/>
/// shown while empty.
/// </summary>
public sealed class InputField : Selectable
{
    public const char Bullet = '•';

    private string _text = "";
    private string _placeholder = "";

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }
    public Text? PlaceholderComponent { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>A further check every typed character must pass (e.g. what the font can draw); null accepts all.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    /// <summary>Fired with a typed character that the content type or <see cref="CharacterFilter"/> refused (not for the limit).</summary>
    public UiEvent<char> OnCharacterRefused { get; } = new();

    /// <summary>Room kept at the left and right edges, in canvas units, where text running past the box is cut.</summary>
    private float _clipInset = 12;
    public float ClipInset { get => _clipInset; set => LayoutChanges.Set(this, ref _clipInset, value); }

    /// <summary>Most characters accepted; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>The entered text. Setting it fires <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (ContentType == ContentType.Digits) v = new string(v.Where(char.IsAsciiDigit).ToArray());
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            RefreshDisplay();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        RefreshDisplay();
    }

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            RefreshDisplay();
        }
    }

    /// <summary>What the field shows: the text, or bullets for password-like fields.</summary>
    public string DisplayText =>
        ContentType is ContentType.Password or ContentType.Pin ? new string(Bullet, _text.Length) : _text;

    public bool IsPasswordLike => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus()
    {
        if (IsFocused || !IsInteractable()) return;
        Host.Ui.SetFocus(this);
    }

    /// <summary>Ends the edit (fires <see cref="OnEndEdit"/>) and releases the keyboard.</summary>
    public void Unfocus()
    {
        if (IsFocused) Host.Ui.SetFocus(null);
    }

    internal void SetFocusedState(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (!focused) OnEndEdit.Invoke(_text);
    }

    /// <summary>Types one character as the keyboard would; returns false when the filter rejects it.</summary>
    public bool TypeChar(char c)
    {
        if (char.IsControl(c)) return false;
        if (ContentType == ContentType.Digits && char.IsWhiteSpace(c)) return false;
        if (!Accepts(c) || (CharacterFilter != null && !CharacterFilter(c)))
        {
            OnCharacterRefused.Invoke(c);
            return false;
        }
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        Text = _text + c;
        return true;
    }

    /// <summary>Deletes the last character, as Backspace does.</summary>
    public void Backspace()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
        Text = _text[..^cut];
    }

    private bool Accepts(char c) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0) ||
                                     ((c == '.' || c == ',') && !_text.Contains('.') && !_text.Contains(',')),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        ContentType.Pin or ContentType.Digits => char.IsAsciiDigit(c),
        _ => true,
    };

    internal override void OnClickInternal() => Focus();

    protected override void Awake() => RefreshDisplay();

    protected override void OnDisable() => Unfocus();

    private void RefreshDisplay()
    {
        if (TextComponent != null) TextComponent.Value = DisplayText;
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.KeepEndInView = true;
        }
        if (PlaceholderComponent != null)
        {
            PlaceholderComponent.Value = _placeholder;
            PlaceholderComponent.Enabled = _text.Length == 0;
        }
    }
}
