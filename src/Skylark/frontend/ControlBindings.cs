using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Input;
using Skylark.Engine.Services;

namespace Skylark.Frontend;

/// <summary>
/// The player's controls, kept in the preference store: the key of each flying action (a string
/// under "Bind" + the action's id, the key's name such as "W" or "LeftShift"), "InvertPitch" (0 or
/// 1) and "YokeSensitivity" (0.25 to 2, 1 by default). A value that is not one of these (a hand
/// edit, an older file) is not used: the action keeps its default, the log says so once, and the
/// bad value is taken out of the store so that it is not reported at every start.
/// </summary>
/// <remarks>Main thread only, like the store. <see cref="Changed"/> tells the flight's keys to bind again.</remarks>
public static class ControlBindings
{
    public const string InvertPitchKey = "InvertPitch";
    public const string YokeSensitivityKey = "YokeSensitivity";
    public const string BindingPrefix = "Bind";
    public const float MinSensitivity = 0.25f, MaxSensitivity = 2f, DefaultSensitivity = 1f;

    public const string ThrottleUp = "ThrottleUp", ThrottleDown = "ThrottleDown";
    public const string YokeForward = "YokeForward", YokeBack = "YokeBack", BankLeft = "BankLeft", BankRight = "BankRight";
    public const string RudderLeft = "RudderLeft", RudderRight = "RudderRight";
    public const string Brake = "Brake", AirBrake = "AirBrake", Gear = "Gear", LookLeft = "LookLeft", LookRight = "LookRight";
    public const string Boost = "Boost", Shield = "Shield", Smoke = "Smoke", Roll = "Roll", FreezeFuel = "FreezeFuel";
    public const string Livery = "Livery", ResetPlane = "ResetPlane";

    /// <summary>Every action the player can give a key, in the order the controls screen lists them.</summary>
    public static readonly IReadOnlyList<ControlAction> Actions =
    [
        new(ThrottleUp, "THROTTLE UP", Key.W, "right trigger", ControlScope.Flight),
        new(ThrottleDown, "THROTTLE DOWN", Key.S, "left trigger", ControlScope.Flight),
        new(YokeBack, "YOKE BACK (NOSE UP)", Key.Down, "left stick back", ControlScope.Flight),
        new(YokeForward, "YOKE FORWARD (NOSE DOWN)", Key.Up, "left stick forward", ControlScope.Flight),
        new(BankLeft, "BANK LEFT", Key.Left, "left stick left", ControlScope.Flight),
        new(BankRight, "BANK RIGHT", Key.Right, "left stick right", ControlScope.Flight),
        new(RudderLeft, "RUDDER LEFT", Key.A, "right stick left", ControlScope.Flight),
        new(RudderRight, "RUDDER RIGHT", Key.D, "right stick right", ControlScope.Flight),
        new(Brake, "BRAKE", Key.Space, "B", ControlScope.Flight),
        new(AirBrake, "AIR BRAKE", Key.LeftControl, "X", ControlScope.Flight),
        new(Gear, "LANDING GEAR", Key.G, "Y", ControlScope.Flight),
        new(LookLeft, "LOOK LEFT", Key.Q, "left bumper", ControlScope.Flight),
        new(LookRight, "LOOK RIGHT", Key.E, "right bumper", ControlScope.Flight),
        new(Boost, "SPEED BOOST", Key.LeftShift, "d-pad up", ControlScope.Cockpit),
        new(Shield, "SHIELD", Key.H, "d-pad down", ControlScope.Cockpit),
        new(Smoke, "SMOKE TRAILS", Key.K, "d-pad left", ControlScope.Cockpit),
        new(Roll, "ROLL", Key.R, "d-pad right", ControlScope.Cockpit),
        new(FreezeFuel, "FREEZE FUEL", Key.F, "Back", ControlScope.Cockpit),
        new(Livery, "LIVERY (SANDBOX)", Key.L, "-", ControlScope.Sandbox),
        new(ResetPlane, "RESET PLANE (SANDBOX)", Key.R, "Back", ControlScope.Sandbox),
    ];

    /// <summary>
    /// Keys no action may take: Esc pauses and goes back, Enter presses the focused button and
    /// the offers, F11 switches full screen, Tab, M and P belong to the replay, the map and photos.
    /// </summary>
    public static readonly IReadOnlyList<Key> Reserved = [Key.None, Key.Escape, Key.Enter, Key.F11, Key.Tab, Key.M, Key.P, Key.Backspace];

    /// <summary>Raised after any change, so the keys of an open flight follow at once.</summary>
    public static event Action? Changed;

    /// <summary>
    /// Forgets every listener: a run that ends without closing its scenes (a headless run, each
    /// test's) leaves its flight's keys subscribed, and through them its whole runtime.
    /// </summary>
    internal static void ResetStatics() => Changed = null;

    public static ControlAction Action(string id)
    {
        for (int i = 0; i < Actions.Count; i++) if (Actions[i].Id == id) return Actions[i];
        throw new ArgumentException($"no control action '{id}'", nameof(id));
    }

    public static string PrefKey(ControlAction a) => a.PrefKey;

    private static Runtime Rt => Runtime.RequireCurrent;

    /// <summary>The key the action has now: the stored one, or its default when none is stored or the stored one is damaged.</summary>
    public static Key KeyOf(string id) => KeyOf(Action(id));

    public static Key KeyOf(ControlAction a)
    {
        var prefs = Rt.Prefs;
        string pref = PrefKey(a);
        if (!prefs.HasKey(pref)) return a.DefaultKey;
        string text = prefs.GetString(pref, "\0");
        if (TryParseKey(text, out var k)) return k;
        Damaged(pref, text == "\0" ? "not a key name" : $"'{text}' is not a key this game can bind", a.DefaultKey.ToString());
        return a.DefaultKey;
    }

    /// <summary>A key name a binding may hold: one of the keyboard's keys, not a reserved one.</summary>
    public static bool TryParseKey(string? text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text) || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (!Enum.TryParse(text, ignoreCase: false, out key) || !Enum.IsDefined(key)) return false;
        return !IsReserved(key);
    }

    public static bool IsReserved(Key k)
    {
        for (int i = 0; i < Reserved.Count; i++) if (Reserved[i] == k) return true;
        return false;
    }

    /// <summary>The other action that already has <paramref name="key"/> where <paramref name="a"/> works, or null.</summary>
    public static ControlAction? ClashWith(ControlAction a, Key key)
    {
        for (int i = 0; i < Actions.Count; i++)
        {
            var other = Actions[i];
            if (other != a && other.SharesSceneWith(a) && KeyOf(other) == key) return other;
        }
        return null;
    }

    /// <summary>
    /// Gives <paramref name="a"/> the key <paramref name="key"/>. An action that had it where
    /// <paramref name="a"/> works takes <paramref name="a"/>'s old key in exchange, so no action is
    /// left without one; the caller asks the player first (<see cref="ClashWith"/>).
    /// </summary>
    public static void Bind(ControlAction a, Key key)
    {
        if (IsReserved(key)) throw new ArgumentException($"{key} is kept for the game itself", nameof(key));
        var old = KeyOf(a);
        if (old == key) return;
        var clash = ClashWith(a, key);
        var prefs = Rt.Prefs;
        prefs.SetString(PrefKey(a), key.ToString());
        if (clash != null) prefs.SetString(PrefKey(clash), old.ToString());
        Changed?.Invoke();
    }

    /// <summary>With it set, the down key and the stick pulled back push the nose down.</summary>
    public static bool InvertPitch
    {
        get
        {
            var prefs = Rt.Prefs;
            if (!prefs.HasKey(InvertPitchKey)) return false;
            int v = prefs.GetInt(InvertPitchKey, -1);
            if (v is 0 or 1) return v == 1;
            Damaged(InvertPitchKey, "not 0 or 1", "0");
            return false;
        }
        set
        {
            Rt.Prefs.SetInt(InvertPitchKey, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>How fast the keys move the yoke and how far a stick's push reaches, 0.25 to 2.</summary>
    public static float YokeSensitivity
    {
        get
        {
            var prefs = Rt.Prefs;
            if (!prefs.HasKey(YokeSensitivityKey)) return DefaultSensitivity;
            float v = prefs.GetFloat(YokeSensitivityKey, float.NaN);
            if (float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity) return v;
            Damaged(YokeSensitivityKey, $"not a number from {MinSensitivity.ToString(CultureInfo.InvariantCulture)} to {MaxSensitivity.ToString(CultureInfo.InvariantCulture)}", "1");
            return DefaultSensitivity;
        }
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
            // Kept to hundredths: the screen steps it by a quarter and shows two decimals.
            Rt.Prefs.SetFloat(YokeSensitivityKey, MathF.Round(v * 100f) / 100f);
            Changed?.Invoke();
        }
    }

    /// <summary>Every key back to its default, invert pitch off, sensitivity 1.</summary>
    public static void ResetToDefaults()
    {
        var prefs = Rt.Prefs;
        for (int i = 0; i < Actions.Count; i++)
            if (prefs.HasKey(PrefKey(Actions[i]))) prefs.DeleteKey(PrefKey(Actions[i]));
        if (prefs.HasKey(InvertPitchKey)) prefs.DeleteKey(InvertPitchKey);
        if (prefs.HasKey(YokeSensitivityKey)) prefs.DeleteKey(YokeSensitivityKey);
        Changed?.Invoke();
    }

    // The runtime builds its table of the keys' names the first time one is asked for, which a
    // help line switched on in flight did there; built with the bindings instead.
    static ControlBindings() => _ = Enum.GetName(Key.Space);

    /// <summary>A key's name as the screen and the help lines write it.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.LeftShift => "Shift",
        Key.RightShift => "R.Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "R.Ctrl",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        >= Key.Num0 and <= Key.Num9 => ((int)(k - Key.Num0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>The key's name for the help lines; the four arrows together read "arrows".</summary>
    public static string Name(string id) => KeyName(KeyOf(id));

    private static void Damaged(string pref, string why, string fallback)
    {
        var rt = Rt;
        rt.Log.Write($"The control setting \"{pref}\" in the preferences is {why}; using its default ({fallback}).");
        // Taken out, so the default stands from now on and the next start does not say it again.
        rt.Prefs.DeleteKey(pref);
    }
}
