namespace AulaVial.Engine;

/// <summary>
/// A check box. A click flips <see cref="IsOn"/> (in a group, a click on the one that is on does
/// nothing unless the group allows switching off). The <see cref="CheckMark"/> graphic is drawn
/// only while on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The tick shown while on (enabled/disabled with the state).</summary>
    public Graphic? CheckMark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => SetState(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => SetState(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    private void SetState(bool value, bool notify)
    {
        if (_isOn == value)
        {
            RefreshMark();
            return;
        }
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && notify) return;
        _isOn = value;
        RefreshMark();
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshMark()
    {
        if (CheckMark != null) CheckMark.Enabled = _isOn;
    }

    protected override void Awake() => RefreshMark();

    internal override void OnClickInternal() => IsOn = !_isOn;
}

/// <summary>Keeps at most one toggle of the group on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.All(o => o == t || !o.IsOn);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }
}
