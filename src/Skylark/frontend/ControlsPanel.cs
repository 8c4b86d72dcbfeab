using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Ui;

namespace Skylark.Frontend;

/// <summary>
/// The controls screen: every action with its key and pad control, a key rebound by pressing
/// the new one (Esc gives up), a clash asked about before two actions swap keys, invert pitch,
/// the yoke's sensitivity and a reset to the defaults. It sits on its own canvas, which holds
/// the keys while it is open; the UI's focus walks its buttons, and while it waits for a key the
/// focus is held so the arrows and Enter can be bound too.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>How far one press of the sensitivity's minus or plus moves it.</summary>
    public const float SensitivityStep = 0.25f;

    /// <summary>The key button of each row, one per <see cref="ControlBindings.Actions"/> entry, and the label on it.</summary>
    public Button[] KeyButtons = [];
    public Label?[] KeyLabels = [];
    public Label? InvertText;
    public Label? SensitivityText;
    /// <summary>Covers the rows while a key is awaited; its line says for which action.</summary>
    public SceneObject? PromptPanel;
    public Label? PromptText;
    /// <summary>Asks whether the two actions should swap keys.</summary>
    public SceneObject? ClashPanel;
    public Label? ClashText;
    /// <summary>Run when the screen closes (the menu's hook to hide its ad, say).</summary>
    public Action? Closed;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private int _waitingFor = -1;
    private long _waitFrom;
    private int _clashFor = -1;
    private Key _clashKey;
    private long _openedFrame = -1;

    /// <summary>The row whose key is awaited, or -1.</summary>
    public int WaitingFor => _waitingFor;

    /// <summary>True while the clash question is up.</summary>
    public bool Asking => _clashFor >= 0;

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!SceneObject.ActiveSelf) return;
        Click();
        StopWaiting();
        HideClash();
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnEnabled()
    {
        _openedFrame = Runtime.Clock.FrameCount;
        StopWaiting();
        HideClash();
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_waitingFor >= 0) Runtime.Ui.Focus.Held = false;
        _waitingFor = -1;
    }

    /// <summary>Bound to row <paramref name="row"/>'s key button: the next key pressed becomes its key.</summary>
    public void BeginRebind(int row)
    {
        if (row < 0 || row >= ControlBindings.Actions.Count) return;
        Click();
        HideClash();
        _waitingFor = row;
        // The press that chose the row (Enter, a click) is not the new key: keys count from the next frame.
        _waitFrom = Runtime.Clock.FrameCount + 1;
        Runtime.Ui.Focus.Held = true;
        if (PromptText != null) PromptText.Text = $"PRESS A KEY FOR {ControlBindings.Actions[row].Title}\nEsc keeps {ControlBindings.KeyName(ControlBindings.KeyOf(ControlBindings.Actions[row]))}";
        PromptPanel?.SetActive(true);
    }

    public void ToggleInvert()
    {
        Click();
        ControlBindings.InvertPitch = !ControlBindings.InvertPitch;
        Refresh();
    }

    /// <summary>Bound to the minus (-1) and plus (+1) of the sensitivity.</summary>
    public void StepSensitivity(int direction)
    {
        Click();
        ControlBindings.YokeSensitivity = ControlBindings.YokeSensitivity + Math.Sign(direction) * SensitivityStep;
        Refresh();
    }

    public void ResetDefaults()
    {
        Click();
        StopWaiting();
        HideClash();
        ControlBindings.ResetToDefaults();
        Refresh();
    }

    /// <summary>Bound to the clash question's SWAP: the two actions trade keys.</summary>
    public void ConfirmSwap()
    {
        if (_clashFor < 0) return;
        Click();
        ControlBindings.Bind(ControlBindings.Actions[_clashFor], _clashKey);
        HideClash();
        Refresh();
    }

    /// <summary>Bound to the clash question's CANCEL: nothing changes.</summary>
    public void CancelSwap()
    {
        if (_clashFor < 0) return;
        Click();
        HideClash();
    }

    protected override void OnFrame()
    {
        var rt = Runtime;
        if (rt.Ui.KeyHolder != SceneObject.GetComponent<Canvas>()) return;
        var input = rt.Input;
        if (_waitingFor >= 0)
        {
            if (rt.Clock.FrameCount < _waitFrom) return;
            if (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.B)) { StopWaiting(); return; }
            for (int i = 0; i < AllKeys.Length; i++)
            {
                var k = AllKeys[i];
                if (k == Key.None || !input.WasPressed(k)) continue;
                Take(k);
                return;
            }
            return;
        }
        // The key that opened the screen is still "pressed" this frame.
        if (rt.Clock.FrameCount == _openedFrame) return;
        if (input.WasPressed(Key.Escape) || input.WasPadPressed(PadButton.B))
        {
            if (_clashFor >= 0) CancelSwap();
            else Close();
        }
    }

    private void Take(Key k)
    {
        var action = ControlBindings.Actions[_waitingFor];
        if (ControlBindings.IsReserved(k))
        {
            if (PromptText != null) PromptText.Text = $"{ControlBindings.KeyName(k).ToUpperInvariant()} IS KEPT FOR THE GAME\nPRESS ANOTHER KEY FOR {action.Title}, Esc keeps {ControlBindings.KeyName(ControlBindings.KeyOf(action))}";
            return;
        }
        int row = _waitingFor;
        StopWaiting();
        if (ControlBindings.KeyOf(action) == k) return;
        var clash = ControlBindings.ClashWith(action, k);
        if (clash != null)
        {
            _clashFor = row;
            _clashKey = k;
            if (ClashText != null)
                ClashText.Text = $"{ControlBindings.KeyName(k)} is already {clash.Title}.\nSwap them? {clash.Title} gets {ControlBindings.KeyName(ControlBindings.KeyOf(action))}.";
            ClashPanel?.SetActive(true);
            return;
        }
        ControlBindings.Bind(action, k);
        Refresh();
    }

    private void StopWaiting()
    {
        if (_waitingFor >= 0) Runtime.Ui.Focus.Held = false;
        _waitingFor = -1;
        PromptPanel?.SetActive(false);
    }

    private void HideClash()
    {
        _clashFor = -1;
        ClashPanel?.SetActive(false);
    }

    /// <summary>Writes every row's key, the invert switch and the sensitivity as stored.</summary>
    public void Refresh()
    {
        var actions = ControlBindings.Actions;
        for (int i = 0; i < actions.Count && i < KeyLabels.Length; i++)
            if (KeyLabels[i] is { } l) l.Text = ControlBindings.KeyName(ControlBindings.KeyOf(actions[i]));
        if (InvertText != null) InvertText.Text = ControlBindings.InvertPitch ? "INVERT PITCH: ON" : "INVERT PITCH: OFF";
        if (SensitivityText != null) SensitivityText.Text = ControlBindings.YokeSensitivity.ToString("0.00", CultureInfo.InvariantCulture);
    }

    private static void Click() => SoundManager.instance?.PlaySoundsOneShot("click");
}
