using System.Globalization;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>Every input operation a player can bind: the rider's four and the race screens' three buttons.</summary>
public enum InputOperation { Gas, Brake, TiltBack, TiltForward, Pause, Confirm, Replay }

/// <summary>
/// The keys and gamepad inputs bound to each <see cref="InputOperation"/>, kept in the preference store
/// by name ("BIND_KEY_Gas" = "Up,W", "BIND_PAD_Gas" = "RightTrigger"), never by raw codes. A stored binding
/// that names no key or pad input is dropped for that operation's default with one log line.
/// Gamepad inputs are the pad's button names ("A", "Start", "DPadLeft") or one of the analogue
/// directions <see cref="PadAxes"/>.
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "BIND_KEY_";
    public const string PadPrefix = "BIND_PAD_";

    /// <summary>Analogue inputs that count as held past the dead zone.</summary>
    public static readonly string[] PadAxes = { "RightTrigger", "LeftTrigger", "LeftStickLeft", "LeftStickRight", "LeftStickUp", "LeftStickDown" };

    public const float DeadZone = 0.35f;

    private static readonly Dictionary<InputOperation, (Keys[] keys, string pad)> Defaults = new()
    {
        [InputOperation.Gas] = (new[] { Keys.Up, Keys.W }, "RightTrigger"),
        [InputOperation.Brake] = (new[] { Keys.Down, Keys.S }, "LeftTrigger"),
        [InputOperation.TiltBack] = (new[] { Keys.Left, Keys.A }, "LeftStickLeft"),
        [InputOperation.TiltForward] = (new[] { Keys.Right, Keys.D }, "LeftStickRight"),
        [InputOperation.Pause] = (new[] { Keys.Escape }, "Start"),
        [InputOperation.Confirm] = (new[] { Keys.Enter }, "A"),
        [InputOperation.Replay] = (new[] { Keys.R }, "Y"),
    };

    public static IReadOnlyList<InputOperation> Operations { get; } = Enum.GetValues<InputOperation>();

    // Read for every operation every frame: arrays by the operation's number (a dictionary keyed by
    // an enumeration boxes the key for its hash in ahead-of-time code).
    private readonly Keys[][] _keys = new Keys[Operations.Count][];
    private readonly string[] _pad = new string[Operations.Count];
    private readonly Buttons?[] _padButton = new Buttons?[Operations.Count];

    public InputBindings() => ResetAll();

    public IReadOnlyList<Keys> KeysOf(InputOperation op) => _keys[(int)op];
    public string PadOf(InputOperation op) => _pad[(int)op];

    public static IReadOnlyList<Keys> DefaultKeys(InputOperation op) => Defaults[op].keys;
    public static string DefaultPad(InputOperation op) => Defaults[op].pad;

    public void ResetAll()
    {
        foreach (var op in Operations) Reset(op);
    }

    public void Reset(InputOperation op)
    {
        _keys[(int)op] = (Keys[])Defaults[op].keys.Clone();
        SetPadUnchecked(op, Defaults[op].pad);
    }

    public void SetKeys(InputOperation op, params Keys[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("an operation needs at least one key", nameof(keys));
        _keys[(int)op] = keys.Distinct().ToArray();
    }

    /// <summary>Binds a pad input by name; false for a name that is no pad input.</summary>
    public bool SetPad(InputOperation op, string name)
    {
        if (!IsPadInput(name)) return false;
        SetPadUnchecked(op, name);
        return true;
    }

    private void SetPadUnchecked(InputOperation op, string name)
    {
        _pad[(int)op] = name;
        // The triggers are read as analogue travel past the dead zone, not as the pad's button flags.
        _padButton[(int)op] = Array.IndexOf(PadAxes, name) >= 0 ? null : ParsePadButton(name);
    }

    // ---------------- names ----------------

    /// <summary>A key by its name, exactly as the key enumeration spells it; numbers and unknown names are refused.</summary>
    public static Keys? ParseKey(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || char.IsDigit(name[0]) || name[0] == '-') return null;
        return Enum.TryParse<Keys>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && k != Keys.None ? k : null;
    }

    private static Buttons? ParsePadButton(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || char.IsDigit(name[0]) || name[0] == '-') return null;
        return Enum.TryParse<Buttons>(name, ignoreCase: false, out var b) && Enum.IsDefined(b) && b != 0 ? b : null;
    }

    public static bool IsPadInput(string name) => Array.IndexOf(PadAxes, name) >= 0 || ParsePadButton(name) is not null;

    /// <summary>How a binding is shown to the player: "Up / W".</summary>
    public string KeyText(InputOperation op) => string.Join(" / ", _keys[(int)op].Select(KeyName));

    public static string KeyName(Keys k) => k switch
    {
        Keys.Up => "↑",
        Keys.Down => "↓",
        Keys.Left => "←",
        Keys.Right => "→",
        Keys.Escape => "Esc",
        Keys.Enter => "Enter",
        Keys.Space => "Space",
        >= Keys.D0 and <= Keys.D9 => ((int)(k - Keys.D0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    // ---------------- store ----------------

    /// <summary>Reads every binding from the store; a bad one keeps its default and is logged once.</summary>
    public void Load(Preferences prefs)
    {
        foreach (var op in Operations)
        {
            Reset(op);
            var keyName = KeyPrefix + op;
            if (prefs.HasKey(keyName))
            {
                var text = prefs.TypeOf(keyName) == "string" ? prefs.GetString(keyName) : null;
                var parsed = text?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(ParseKey).ToList();
                if (parsed is null || parsed.Count == 0 || parsed.Any(k => k is null))
                    Log.Warning($"Settings: the key binding '{keyName}' ({Describe(prefs, keyName)}) names no key; the default {string.Join(",", Defaults[op].keys)} is used.");
                else _keys[(int)op] = parsed.Select(k => k!.Value).Distinct().ToArray();
            }
            var padName = PadPrefix + op;
            if (prefs.HasKey(padName))
            {
                var text = prefs.TypeOf(padName) == "string" ? prefs.GetString(padName) : null;
                if (text is null || !IsPadInput(text))
                    Log.Warning($"Settings: the gamepad binding '{padName}' ({Describe(prefs, padName)}) names no gamepad input; the default {Defaults[op].pad} is used.");
                else SetPadUnchecked(op, text);
            }
        }
    }

    internal static string Describe(Preferences prefs, string key) => prefs.TypeOf(key) switch
    {
        "int" => "the number " + prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
        "float" => "the number " + prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        _ => "\"" + (prefs.GetString(key) is { Length: > 40 } s ? s[..40] + "…" : prefs.GetString(key)) + "\"",
    };

    public void Save(Preferences prefs)
    {
        foreach (var op in Operations)
        {
            prefs.SetString(KeyPrefix + op, string.Join(",", _keys[(int)op].Select(k => k.ToString())));
            prefs.SetString(PadPrefix + op, _pad[(int)op]);
        }
    }

    // ---------------- reading ----------------

    public bool Held(InputState s, InputOperation op)
    {
        foreach (var k in _keys[(int)op]) if (s.GetKey(k)) return true;
        return s.GamepadConnected && PadHeld(s, op);
    }

    /// <summary>Whether one of the operation's keys or its pad input went down this frame.</summary>
    public bool Pressed(InputState s, InputOperation op)
    {
        foreach (var k in _keys[(int)op]) if (s.GetKeyDown(k)) return true;
        return s.GamepadConnected && _padButton[(int)op] is { } b && s.GetPadDown(b);
    }

    private bool PadHeld(InputState s, InputOperation op)
    {
        if (_padButton[(int)op] is { } b) return s.GetPad(b);
        return _pad[(int)op] switch
        {
            "RightTrigger" => s.RightTrigger > DeadZone,
            "LeftTrigger" => s.LeftTrigger > DeadZone,
            "LeftStickLeft" => s.LeftStick.X < -DeadZone,
            "LeftStickRight" => s.LeftStick.X > DeadZone,
            "LeftStickUp" => s.LeftStick.Y > DeadZone,
            "LeftStickDown" => s.LeftStick.Y < -DeadZone,
            _ => false,
        };
    }

    /// <summary>The bindings of the current runtime (the defaults until the settings are loaded).</summary>
    public static InputBindings Current => Runtime.Current?.GetOrAddService(() => new InputBindings()) ?? Fallback;
    private static readonly InputBindings Fallback = new();
}

/// <summary>
/// Keeps a button's key shortcut on the player's binding of an operation (its first key and its pad
/// button), read again each time the button is shown, so a rebinding reaches every screen.
/// </summary>
public sealed class BoundShortcut : Component
{
    public KeyShortcut? shortcut;
    public InputOperation operation;

    public void Apply()
    {
        if (shortcut is null) return;
        var b = InputBindings.Current;
        var keys = b.KeysOf(operation);
        shortcut.key = keys.Count > 0 ? keys[0].ToString() : "";
        var pad = b.PadOf(operation);
        shortcut.pad = Array.IndexOf(InputBindings.PadAxes, pad) >= 0 ? "" : pad;
    }

    protected override void OnShown() => Apply();
}
