using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Hosting;
using Tessera.Game.Levels;
using Tessera.Game.Painting;

/// <summary>
/// Plays the board with a game pad the window's platform layer really reads: a virtual game
/// controller attached through the window's own SDL. Moves the cursor, paints a stroke with A held,
/// steps the colour with RB and zooms with RT, then writes "pad.tsv" (what happened, one
/// "name value" line each) and "pad.png" (the screen after the stroke, the cursor framed).
/// </summary>
internal sealed class PadPlay : MonoBehaviour
{
    public static MonoGameHost? window;
    public PaintingScreen screen = null!;
    public string output = "";
    private readonly List<string> results = new();
    private IntPtr pad;

    // the controller's button and axis numbers
    private const int ButtonA = 0, RightBumper = 10, DPadDown = 12, DPadLeft = 13, TriggerRight = 5;

    private delegate int AttachVirtual(IntPtr description);
    private delegate IntPtr OpenJoystick(int index);
    private delegate int SetButton(IntPtr joystick, int button, byte value);
    private delegate int SetAxis(IntPtr joystick, int axis, short value);
    private SetButton setButton = null!;
    private SetAxis setAxis = null!;

    protected override void Start() => StartCoroutine(Run());

    private void Result(string name, object value) => results.Add(string.Create(CultureInfo.InvariantCulture, $"{name}\t{value}"));

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>Attaches a virtual game controller (six axes, the standard buttons); false when this SDL cannot.</summary>
    private bool AttachPad()
    {
        var sdl = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"));
        T Export<T>(string name) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(sdl, name));
        setButton = Export<SetButton>("SDL_JoystickSetVirtualButton");
        setAxis = Export<SetAxis>("SDL_JoystickSetVirtualAxis");
        // SDL_VirtualJoystickDesc: eight 16-bit fields, two 32-bit masks, then the name and seven pointers
        const int Size = 88;
        var description = Marshal.AllocHGlobal(Size);
        for (int i = 0; i < Size; i++) Marshal.WriteByte(description, i, 0);
        Marshal.WriteInt16(description, 0, 1);    // version
        Marshal.WriteInt16(description, 2, 1);    // a game controller
        Marshal.WriteInt16(description, 4, 6);    // axes
        Marshal.WriteInt16(description, 6, 21);   // buttons
        Marshal.WriteIntPtr(description, 32, Marshal.StringToHGlobalAnsi("Virtual pad"));
        int index = Export<AttachVirtual>("SDL_JoystickAttachVirtualEx")(description);
        if (index < 0) return false;
        pad = Export<OpenJoystick>("SDL_JoystickOpen")(index);
        return pad != IntPtr.Zero;
    }

    private IEnumerator Tap(int button)
    {
        // held as long as a person's press, so that the window's polling surely sees it
        setButton(pad, button, 1);
        yield return new WaitForSecondsRealtime(0.25f);
        setButton(pad, button, 0);
        yield return new WaitForSecondsRealtime(0.1f);
    }

    private IEnumerator Run()
    {
        // rows of colour 1 (red) and colour 2 (blue), two cells high
        var picture = new Texture2D(12, 10);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 12; x++)
                picture.SetPixel(x, y, y / 2 % 2 == 0 ? Color.FromBytes(200, 60, 60) : Color.FromBytes(60, 60, 200));
        LevelTextureCache.SetTexture("pad-window", picture);
        GameManager.levelData = "";
        screen.gameManager.LoadGame("pad-window", "pad-window");
        var pm = screen.paintManager;
        while (pm.IsBuilding || pm.plan == null) yield return null;
        yield return new WaitForSeconds(1f);
        PaintManager.SetColor(1);

        // the pad is read only while the window has the focus (the test gives it)
        float waited = 0;
        while (!window!.IsActive && waited < 30f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        Result("focused", window.IsActive);
        bool attached = AttachPad();
        Result("attached", attached);
        if (attached)
        {
            yield return Frames(30);
            Result("connected", Tessera.Engine.Input.Input.padConnected);
            yield return Tap(DPadDown);
            var cursor = screen.gameManager.input!.cursor;
            Result("cursorShown", cursor.active);
            Result("cursorStart", $"{cursor.cell.x},{cursor.cell.y}");
            setButton(pad, ButtonA, 1);
            yield return Frames(3);
            setButton(pad, DPadLeft, 1);
            yield return new WaitForSeconds(1.5f);
            setButton(pad, DPadLeft, 0);
            setButton(pad, ButtonA, 0);
            yield return Frames(5);
            Result("cursorEnd", $"{cursor.cell.x},{cursor.cell.y}");
            Result("painted", pm.numPainted);
            var cam = screen.camController;
            var at = cam.GetWorldToScreenPosition(new System.Numerics.Vector2(cursor.cell.x, cursor.cell.y));
            float half = Screen.height / (4f * cam.GetZoom());
            Result("cursorScreen", $"{(int)at.X},{(int)at.Y},{(int)half}");
            bool shot = false;
            window!.RequestScreenshot(Path.Combine(output, "pad.png"), _ => shot = true);
            while (!shot) yield return null;

            yield return Tap(RightBumper);
            Result("colourAfterBumper", PaintManager.colorIDSelected);
            float zoom = cam.GetZoom();
            setAxis(pad, TriggerRight, short.MaxValue);
            yield return new WaitForSeconds(0.5f);
            setAxis(pad, TriggerRight, 0);
            yield return Frames(3);
            Result("zoomedIn", cam.GetZoom() < zoom);
        }
        File.WriteAllLines(Path.Combine(output, "pad.tsv"), results);
        window!.Exit();
    }
}
