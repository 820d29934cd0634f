using System.Numerics;
using Tessera.Engine.Input;

namespace Tessera.Game.Painting;

/// <summary>
/// Keyboard play on the board: digits choose a colour by number (a second digit typed within
/// <see cref="DigitWindow"/> extends it, so "1" then "2" picks 12), [ and ] step through the
/// unfinished colours, + and − zoom, the arrows pan, F finds the selected colour, H toggles the
/// shading of its cells, P the colour patterns, N high-contrast numbers, F1 or ? shows the list of keys.
/// A game pad does the same: the bumpers step through the colours, the triggers zoom, the right stick
/// pans, Y finds, X arms the next power-up, Start or Back shows the list.
/// </summary>
public sealed class BoardKeys
{
    /// <summary>Seconds within which a second digit extends the colour number.</summary>
    public const float DigitWindow = 0.8f;
    /// <summary>Zoom change per second while + or − is held, as a fraction of the zoom.</summary>
    public const float ZoomPerSecond = 1.2f;
    /// <summary>Pan speed while an arrow is held, in zooms (half-heights of the view) per second.</summary>
    public const float PanPerSecond = 1.0f;

    private readonly IPaintBoard board;
    private readonly PaintCameraController cam;
    private readonly IBoardTouches input;
    private readonly Func<float> now;
    private readonly Func<bool> cameraLimit;
    private float lastTick = float.NaN;
    /// <summary>Called with the cell a find flies to.</summary>
    public Action<(int x, int y)>? found;
    private int typed;
    private float typedAt = float.NegativeInfinity;

    public BoardKeys(IPaintBoard board, PaintCameraController cam, IBoardTouches input, Func<float> now, Func<bool> cameraLimit)
    {
        this.board = board;
        this.cam = cam;
        this.input = input;
        this.now = now;
        this.cameraLimit = cameraLimit;
    }

    /// <summary>One frame tick of keys; camera keys wait while a camera move runs.</summary>
    public void Tick(bool cameraFree)
    {
        float t = now();
        float dt = float.IsNaN(lastTick) ? 0f : Math.Clamp(t - lastTick, 0f, 0.1f);
        lastTick = t;
        // F1 and the pad bring the list over any dialog; "?" only where no dialog takes typing (a path typed with "/")
        if (Down(KeyCode.F1) || (Down(KeyCode.Slash) && !input.keysBlocked) || Pad(PadButton.Start) || Pad(PadButton.Back))
        {
            board.ToggleKeysHelp();
            return;
        }
        if (input.keysBlocked) return;

        int digit = Digit();
        if (digit >= 0) TypeDigit(digit, t);
        if (Down(KeyCode.LeftBracket) || Pad(PadButton.LeftBumper)) Step(-1);
        if (Down(KeyCode.RightBracket) || Pad(PadButton.RightBumper)) Step(1);
        if (Down(KeyCode.H)) board.ToggleHighlight();
        if (Pad(PadButton.X)) board.ArmNextPowerUp();
        if (Down(KeyCode.P)) CellPatterns.Set(!CellPatterns.patternsOn, CellPatterns.highContrast);
        if (Down(KeyCode.N)) CellPatterns.Set(CellPatterns.patternsOn, !CellPatterns.highContrast);
        if (!cameraFree) return;
        if ((Down(KeyCode.F) || Pad(PadButton.Y)) && board.colorIDSelected > 0 && board.FindColor(board.colorIDSelected) is { } cell)
            found?.Invoke(cell);
        Zoom(dt);
        Pan(dt);
    }

    private bool Down(KeyCode k) => input.GetKeyDown(k);
    private bool Pad(PadButton b) => input.GetPadButtonDown(b);

    private int Digit()
    {
        for (int d = 0; d <= 9; d++)
            if (Down(KeyCode.Alpha0 + d) || Down(KeyCode.Keypad0 + d)) return d;
        return -1;
    }

    /// <summary>Selects the colour typed so far; a digit that would name no colour starts a new number.</summary>
    private void TypeDigit(int digit, float t)
    {
        int extended = typed * 10 + digit;
        bool extend = typed > 0 && t - typedAt <= DigitWindow && extended <= board.colorCount;
        typed = extend ? extended : digit;
        typedAt = t;
        if (typed >= 1 && typed <= board.colorCount && !board.IsColorFinished(typed))
            board.SetColor(typed, false);
    }

    /// <summary>Selects the next (or previous) unfinished colour, wrapping round.</summary>
    private void Step(int direction)
    {
        int n = board.colorCount;
        if (n == 0) return;
        int s = board.colorIDSelected is var c && c >= 1 && c <= n ? c : (direction > 0 ? 0 : 1);
        for (int i = 1; i <= n; i++)
        {
            int candidate = ((s - 1 + direction * i) % n + n) % n + 1;
            if (board.IsColorFinished(candidate)) continue;
            if (candidate != board.colorIDSelected) board.SetColor(candidate, false);
            return;
        }
    }

    private void Zoom(float dt)
    {
        // the right trigger zooms in like +, the left one out like −, as far as they are pulled
        float dir = input.leftTrigger - input.rightTrigger;
        if (input.GetKey(KeyCode.Plus) || input.GetKey(KeyCode.KeypadPlus)) dir -= 1;
        if (input.GetKey(KeyCode.Minus) || input.GetKey(KeyCode.KeypadMinus)) dir += 1;
        if (dir == 0 || dt <= 0) return;
        float z = cam.GetZoom();
        cam.SetZoom(Math.Clamp(z * MathF.Exp(dir * ZoomPerSecond * dt), board.minZoom, board.maxZoom));
        cameraLimit();
    }

    private void Pan(float dt)
    {
        var d = input.rightStick;
        if (input.GetKey(KeyCode.LeftArrow)) d.X -= 1;
        if (input.GetKey(KeyCode.RightArrow)) d.X += 1;
        // The view moves the way the arrow points; board y grows upwards on screen.
        if (input.GetKey(KeyCode.UpArrow)) d.Y += 1;
        if (input.GetKey(KeyCode.DownArrow)) d.Y -= 1;
        if (d == Vector2.Zero || dt <= 0) return;
        cam.Translate(d * (cam.GetZoom() * PanPerSecond * dt));
        cameraLimit();
        // moving the board is the tutorial's last step, however it is moved
        if (PaintServices.TutorialActive()) PaintServices.EndTutorial();
    }
}
