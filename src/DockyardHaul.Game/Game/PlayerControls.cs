using System.Text;
using Keel.Input;

namespace DockyardHaul.Game;

/// <summary>
/// The player's bindings of one game process (held by the runtime): read from the store at first use, read by the
/// driving, fork-lift, crane and camera code every frame, changed by the settings screen. Binding a key or pad input
/// that a live-together action holds swaps the two; a change that would leave an action without a key, or bind the
/// back key, is refused with a note and changes nothing.
/// </summary>
public sealed class PlayerControls
{
    private readonly Runtime _runtime;

    private PlayerControls(Runtime runtime)
    {
        _runtime = runtime;
        Map = new ActionMap(ControlTable.Actions.Length);
        for (int i = 0; i < Map.Count; i++) Map[i] = ControlTable.Actions[i].Default;
        // The crane reads its named axes and the tilt stand-in its own; both follow the bindings from now on.
        var input = runtime.Input;
        input.DefineAxis("Horizontal", Map, (int)GameAction.SlewRight, (int)GameAction.SlewLeft);
        input.DefineAxis("Vertical", Map, (int)GameAction.DollyOut, (int)GameAction.DollyIn);
        input.DefineAxis("UpDown", Map, (int)GameAction.HookUp, (int)GameAction.HookDown);
        input.DefineAxis("Tilt", Map, (int)GameAction.SteerRight, (int)GameAction.SteerLeft);
        // The orbit's and the map's axes keep their drag and wheel; their keys and pad inputs are the view actions'.
        foreach (var axis in input.Bindings)
        {
            switch (axis.Axis)
            {
                case "Horizontal1": axis.FollowActions(Map, (int)GameAction.ViewRight, (int)GameAction.ViewLeft); break;
                case "Vertical1": axis.FollowActions(Map, (int)GameAction.ViewUp, (int)GameAction.ViewDown); break;
                case "Pinch": axis.FollowActions(Map, (int)GameAction.ZoomIn, (int)GameAction.ZoomOut); break;
            }
        }
    }

    /// <summary>The runtime's bindings, loaded from its store on first use.</summary>
    public static PlayerControls Of(Runtime runtime)
    {
        if (runtime.Services.Get<PlayerControls>() is { } controls) return controls;
        controls = new PlayerControls(runtime);
        runtime.Services.Set(controls);
        controls.Load();
        return controls;
    }

    public ActionMap Map { get; }

    public Binding this[GameAction action] => Map[(int)action];

    private InputState Input => _runtime.Input;

    /// <summary>Held by key, button, trigger or stick (past half way).</summary>
    public bool Held(GameAction action) => Map.Held(Input, (int)action);

    /// <summary>Went down this frame on any of its keys or pad inputs.</summary>
    public bool Pressed(GameAction action) => Map.Pressed(Input, (int)action);

    /// <summary>
    /// Went down this frame, read even while the play's actions are held let go: for the menu keys, which steer the
    /// very menus that hold them.
    /// </summary>
    public bool MenuPressed(GameAction action) => Map.Pressed(Input, (int)action, evenSuspended: true);

    /// <summary>Held on the keyboard (one of its keys).</summary>
    public bool KeyHeld(GameAction action)
    {
        if (Map.Suspended) return false;
        var b = this[action];
        return (b.Key != Key.None && Input.GetKey(b.Key)) || (b.AltKey != Key.None && Input.GetKey(b.AltKey));
    }

    /// <summary>The gamepad's strength on the action (0 without a gamepad): analogue for triggers and sticks.</summary>
    public float PadValue(GameAction action)
    {
        if (!Input.GamepadConnected || Map.Suspended) return 0f;
        var b = this[action];
        return MathF.Max(Input.PadValue(b.Pad), Input.PadValue(b.AltPad));
    }

    /// <summary>The keys of an action as help texts show them: "Up / W".</summary>
    public string Keys(GameAction action)
    {
        var b = this[action];
        if (b.AltKey == Key.None) return ControlTable.KeyName(b.Key);
        if (b.Key == Key.None) return ControlTable.KeyName(b.AltKey);
        return ControlTable.KeyName(b.Key) + " / " + ControlTable.KeyName(b.AltKey);
    }

    /// <summary>The first key of an action alone, for short captions ("HAND (Space)").</summary>
    public string Key1(GameAction action)
    {
        var b = this[action];
        return ControlTable.KeyName(b.Key != Key.None ? b.Key : b.AltKey);
    }

    /// <summary>
    /// Replaces each "[Action]" in a help text with that action's current keys, e.g. "[CouplingHelp]: help" →
    /// "H: help", and "[Action:1]" with its first key alone. Unknown names are left as they stand.
    /// </summary>
    public string Fill(string text)
    {
        if (text.IndexOf('[') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('[', i), close = open < 0 ? -1 : text.IndexOf(']', open);
            if (open < 0 || close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            string name = text.Substring(open + 1, close - open - 1);
            bool firstOnly = name.EndsWith(":1", StringComparison.Ordinal);
            if (firstOnly) name = name[..^2];
            if (Enum.TryParse<GameAction>(name, out var action) && Enum.IsDefined(action)) sb.Append(firstOnly ? Key1(action) : Keys(action));
            else sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Binds <paramref name="key"/> to key slot <paramref name="slot"/> (0 or 1) of <paramref name="action"/>, or with
    /// <see cref="Key.None"/> clears that slot. Returns the note for the player: null when bound without more to say.
    /// </summary>
    public RebindResult BindKey(GameAction action, int slot, Key key)
    {
        if (ControlTable.Reserved(key) is { } reserved) return RebindResult.Refused(reserved + ".");
        var info = ControlTable.Of(action);
        var old = this[action].KeyAt(slot);
        if (old == key) return RebindResult.Done(null);
        if (key == Key.None)
        {
            if (!this[action].WithKey(slot, Key.None).HasKey) return RebindResult.Refused($"{info.Label} needs a key: bind another one first.");
            Set(action, this[action].WithKey(slot, Key.None));
            return RebindResult.Done(null);
        }
        // Whoever holds the key among the actions live with this one gets this slot's old key.
        var holders = new List<(GameAction Action, int Slot)>();
        foreach (var other in ControlTable.Actions)
        {
            if (!ControlTable.Conflict(action, other.Action)) continue;
            for (int s = 0; s < Binding.KeySlots; s++)
                if (this[other.Action].KeyAt(s) == key && !(other.Action == action && s == slot)) holders.Add((other.Action, s));
        }
        foreach (var (holder, s) in holders)
        {
            if (holder != action && !this[holder].WithKey(s, old).HasKey)
                return RebindResult.Refused($"{ControlTable.KeyName(key)} is the only key of {ControlTable.Of(holder).Label}: give it another key first.");
        }
        Set(action, this[action].WithKey(slot, key));
        string? note = null;
        foreach (var (holder, s) in holders)
        {
            Set(holder, this[holder].WithKey(s, old));
            if (holder == action) continue;
            note = old == Key.None
                ? $"{ControlTable.KeyName(key)} was on {ControlTable.Of(holder).Label}, which keeps {Keys(holder)}."
                : $"{ControlTable.KeyName(key)} was on {ControlTable.Of(holder).Label}: swapped, it now has {ControlTable.KeyName(old)}.";
        }
        return RebindResult.Done(note);
    }

    /// <summary>As <see cref="BindKey"/> for a pad slot; a pad slot may be left empty.</summary>
    public RebindResult BindPad(GameAction action, int slot, PadInput pad)
    {
        if (ControlTable.Reserved(action, pad) is { } reserved) return RebindResult.Refused(reserved + ".");
        var old = this[action].PadAt(slot);
        if (old == pad) return RebindResult.Done(null);
        string? note = null;
        if (pad != PadInput.None)
        {
            foreach (var other in ControlTable.Actions)
            {
                if (!ControlTable.Conflict(action, other.Action)) continue;
                for (int s = 0; s < Binding.PadSlots; s++)
                {
                    if (this[other.Action].PadAt(s) != pad || (other.Action == action && s == slot)) continue;
                    Set(other.Action, this[other.Action].WithPad(s, old));
                    if (other.Action != action)
                        note = old == PadInput.None
                            ? $"The {ControlTable.PadName(pad)} was on {other.Label}: moved here."
                            : $"The {ControlTable.PadName(pad)} was on {other.Label}: swapped, it now has the {ControlTable.PadName(old)}.";
                }
            }
        }
        Set(action, this[action].WithPad(slot, pad));
        return RebindResult.Done(note);
    }

    /// <summary>Every action back to its default keys and pad inputs.</summary>
    public void ResetDefaults()
    {
        foreach (var info in ControlTable.Actions) Map[(int)info.Action] = info.Default;
        Map.Changed();
    }

    private void Set(GameAction action, Binding binding)
    {
        Map[(int)action] = binding;
        Map.Changed();
    }

    /// <summary>Reads every binding from the store; a stored value that is no usable binding gives the default, with one log line.</summary>
    public void Load()
    {
        var prefs = _runtime.Prefs;
        foreach (var info in ControlTable.Actions)
        {
            if (!prefs.HasKey(info.StoreKey))
            {
                Map[(int)info.Action] = info.Default;
                continue;
            }
            int stored = prefs.GetInt(info.StoreKey);
            if (ControlTable.Unpack(stored) is { } b && ControlTable.Reserved(info.Action, b.Pad) == null && ControlTable.Reserved(info.Action, b.AltPad) == null)
                Map[(int)info.Action] = b;
            else
            {
                Map[(int)info.Action] = info.Default;
                _runtime.Log.Warning($"Settings: \"{info.StoreKey}\" holds {stored}, which is no usable binding; the default ({Keys(info.Action)}) is used");
            }
        }
        Map.Changed();
    }

    /// <summary>Puts every binding into the store's values (the caller saves them in one go with the rest).</summary>
    public void WriteTo(Keel.Storage.IPreferences prefs)
    {
        foreach (var info in ControlTable.Actions) prefs.SetInt(info.StoreKey, ControlTable.Pack(this[info.Action]));
    }
}

/// <summary>What came of a rebind: whether it was made, and the one-line note for the player (a swap or the refusal).</summary>
public readonly record struct RebindResult(bool Bound, string? Note)
{
    public static RebindResult Done(string? note) => new(true, note);
    public static RebindResult Refused(string note) => new(false, note);
}
