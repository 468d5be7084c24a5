namespace EmberHollow.Engine;

/// <summary>A gamepad's buttons, by where they sit (A is the bottom face button, B the right one).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    DPadUp = 1 << 0,
    DPadDown = 1 << 1,
    DPadLeft = 1 << 2,
    DPadRight = 1 << 3,
    A = 1 << 4,
    B = 1 << 5,
    X = 1 << 6,
    Y = 1 << 7,
    LeftShoulder = 1 << 8,
    RightShoulder = 1 << 9,
    Start = 1 << 10,
    Select = 1 << 11,
}

/// <summary>What the host read of the gamepad for one frame: the buttons held and the left stick (-1 to 1, y down).</summary>
public readonly record struct GamepadState(PadButtons Held, float StickX = 0, float StickY = 0);

/// <summary>A way the D-pad or the stick points.</summary>
public enum PadDirection { None, Up, Down, Left, Right }

/// <summary>
/// The gamepad as the game reads it for the current world's frame: which buttons went down, and where the D-pad
/// or the left stick points, once when pushed and again while held (as a held key repeats). B goes down as the
/// back key does. While a text field has the keyboard the pad presses nothing else, as the keys do not.
/// </summary>
public static class Gamepad
{
    /// <summary>How far the stick must lean before it points; it lets go below <see cref="StickRelease"/>.</summary>
    public const float StickThreshold = 0.5f, StickRelease = 0.3f;

    /// <summary>A held direction moves again after this long, then at this interval.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private static PadState S => EngineWorld.Current.input.Pad;

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public static bool Pressed(PadButtons button) =>
        !EngineWorld.Current.input.TypingThisFrame && (S.Held & ~S.WasHeld & button) != 0;

    /// <summary>Whether <paramref name="button"/> is held now.</summary>
    public static bool Held(PadButtons button) => (S.Held & button) != 0;

    /// <summary>Where the D-pad or the stick pointed this frame, first push or repeat; None on other frames.</summary>
    public static PadDirection Moved => EngineWorld.Current.input.TypingThisFrame ? PadDirection.None : S.Moved;

    /// <summary>Whether any button went down or a direction moved this frame: most frames have neither.</summary>
    public static bool AnyPressed => S.Moved != PadDirection.None || (S.Held & ~S.WasHeld) != 0;

    /// <summary>Called by the host after <see cref="Input.BeginFrame"/>, with the frame's length in seconds.</summary>
    public static void BeginFrame(GamepadState state, float seconds)
    {
        var input = EngineWorld.Current.input;
        input.Pad.Advance(state, float.IsFinite(seconds) && seconds > 0 ? seconds : 0);
        // B is the pad's back key: what Escape does, B does, a text field's cancel included.
        if ((input.Pad.Held & ~input.Pad.WasHeld & PadButtons.B) != 0) input.BackPressed = true;
    }
}

/// <summary>One world's gamepad: the buttons held this frame and the last, and the pointing direction's repeat.</summary>
internal sealed class PadState
{
    public PadButtons Held, WasHeld;
    public PadDirection Moved;
    private PadDirection pointing;
    private float heldFor, nextRepeat;

    public void Advance(GamepadState state, float seconds)
    {
        WasHeld = Held;
        Held = state.Held;
        var now = Pointing(state);
        Moved = PadDirection.None;
        if (now == PadDirection.None) heldFor = 0;
        else if (now != pointing)
        {
            Moved = now;
            heldFor = 0;
            nextRepeat = Gamepad.RepeatDelay;
        }
        else
        {
            heldFor += seconds;
            if (heldFor >= nextRepeat)
            {
                Moved = now;
                // On the beat, but one move a frame however long the frame was: a stall must not fling the
                // focus across a list.
                nextRepeat += Gamepad.RepeatInterval;
                if (nextRepeat <= heldFor) nextRepeat = heldFor + Gamepad.RepeatInterval;
            }
        }
        pointing = now;
    }

    private PadDirection Pointing(GamepadState state)
    {
        var held = state.Held;
        if ((held & PadButtons.DPadUp) != 0) return PadDirection.Up;
        if ((held & PadButtons.DPadDown) != 0) return PadDirection.Down;
        if ((held & PadButtons.DPadLeft) != 0) return PadDirection.Left;
        if ((held & PadButtons.DPadRight) != 0) return PadDirection.Right;
        float x = float.IsFinite(state.StickX) ? state.StickX : 0, y = float.IsFinite(state.StickY) ? state.StickY : 0;
        // A stick that already points keeps pointing until it comes back near the middle, so a shaky thumb
        // does not press the same direction twice.
        float along = pointing switch
        {
            PadDirection.Up => -y,
            PadDirection.Down => y,
            PadDirection.Left => -x,
            PadDirection.Right => x,
            _ => 0,
        };
        if (pointing != PadDirection.None && along > Gamepad.StickRelease && MathF.Abs(along) >= MathF.Max(MathF.Abs(x), MathF.Abs(y)) * 0.7f)
            return pointing;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < Gamepad.StickThreshold) return PadDirection.None;
        return MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? PadDirection.Right : PadDirection.Left) : (y > 0 ? PadDirection.Down : PadDirection.Up);
    }

    public void Reset()
    {
        Held = WasHeld = PadButtons.None;
        Moved = pointing = PadDirection.None;
        heldFor = nextRepeat = 0;
    }
}
