/*
 * Checks that two devices sharing one cloud folder lose no painted cell, whatever the order of
 * painting, uploading and quitting. Fixed scenarios come first, then random step sequences
 * compared with a simple model, then two real processes, and last damaged cloud files. Devices
 * within the test process share static state such as `SaveManager`, so one must be made current
 * with `Start`, `Resume` or `Use` before it acts or is read. `Pump` then carries out the cloud
 * work that a call has begun.
 */
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Tessera.CloudDevice;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Persistence;

/// <summary>Two devices of one player on one cloud folder, painting and quitting in any order.</summary>
public class TwoDeviceTests : IDisposable
{
    private readonly CloudRig rig = new();
    private readonly RecordingNotice notices = new();

    /// <summary>
    /// The notice sink is static, so `Dispose` puts a logging one back and later tests do not write
    /// into this list.
    /// </summary>
    public TwoDeviceTests() => EM.Notice = notices;

    public void Dispose()
    {
        EM.Notice = new LoggedNotice();
        rig.Dispose();
    }

    /// <summary>A has played and uploaded; B started and took the cloud: both are in step and running.</summary>
    private (Device a, Device b) InStep()
    {
        var a = rig.NewDevice("A").Start();
        a.Paint("4_2", Enumerable.Range(0, 5), coins: 100);
        a.Cloud.SetAndUpload();
        a.Pump();
        var b = rig.NewDevice("B").Start();
        // B has no save of its own, so its start raises a question; the delegate is null unless
        // one is open. After this both devices hold cells 0 to 4 of "4_2".
        b.Dialogs.ChooseCloud!();
        b.Pump();
        return (a, b);
    }

    /// <summary>
    /// The sorted set drops duplicates and fixes the order, so it can be compared directly with the
    /// cells shown.
    /// </summary>
    private static SortedSet<int> Cells(params IEnumerable<int>[] ranges) => new(ranges.SelectMany(r => r));

    [Fact]
    public void AnUploadMergesWhatAnotherDeviceWroteSinceItsLastRead()
    {
        var (a, b) = InStep();
        // Neither device has seen the other's new cells: A adds 10 to 19 and B adds 50 to 59 to
        // the shared 0 to 4, which should give 25 cells in all.
        a.Resume().Paint("4_2", Enumerable.Range(10, 10));
        b.Resume().Paint("4_2", Enumerable.Range(50, 10));
        b.Paint("5_1", [1, 2, 3]);

        a.Resume().Cloud.SetAndUpload();
        a.Pump();
        // A's upload is already in the cloud, so B has to read and merge before it writes, or
        // cells 10 to 19 would vanish.
        b.Resume().Cloud.SetAndUpload();
        b.Pump();

        var dog = Cells(Enumerable.Range(0, 5), Enumerable.Range(10, 10), Enumerable.Range(50, 10));
        Assert.Equal(dog, Board.Shown(b.CloudRecord()!, "4_2"));
        // `Device.Shown` reads the current device, which is B here because it was resumed last.
        Assert.Equal(dog, Device.Shown("4_2"));

        // A learns B's cells at its next upload point.
        a.Resume().Cloud.SetAndUpload();
        a.Pump();
        Assert.Equal(dog, Device.Shown("4_2"));
        Assert.Equal([1, 2, 3], Device.Shown("5_1"));
    }

    [Fact]
    public void AWriteThatFindsTheCloudChangedSinceItsReadStartsOver()
    {
        var (a, b) = InStep();
        b.Resume().Paint("4_2", Enumerable.Range(50, 10));
        // Holding the read stops B's upload halfway, which leaves room for A to write in between.
        b.Services.Faults.Read = FaultMode.Hold;
        b.Cloud.SetAndUpload();
        b.Pump();
        Assert.Equal(1, b.Services.HeldCount);

        // A writes between B's read and B's write.
        a.Resume().Paint("4_2", Enumerable.Range(10, 10));
        a.Cloud.SetAndUpload();
        a.Pump();

        using var log = new LogCapture();
        b.Resume();
        // The fault is lifted before the release, so that the new read B makes when it starts over
        // is not held as well.
        b.Services.Faults.Read = FaultMode.None;
        b.Services.ReleaseHeld();
        b.Pump();
        // The log line proves that B noticed the change; the merged cells alone would not show
        // which path was taken.
        Assert.True(log.Any("changed while writing"));
        Assert.Equal(Cells(Enumerable.Range(0, 5), Enumerable.Range(10, 10), Enumerable.Range(50, 10)), Board.Shown(b.CloudRecord()!, "4_2"));
    }

    /// <summary>
    /// One step of a player with two devices: paint, quit, start (or come back), answer a question, a
    /// timed upload, or the synced folder bringing back an earlier copy of the save (syncing late).
    /// </summary>
    public readonly record struct Step(int Kind, int Device, int Picture, int First, int Count, bool KeepCloud)
    {
        /// <summary>
        /// Used to print a failing sequence. The end of a range is excluded: First 5 and Count 3
        /// print as [5..8).
        /// </summary>
        public override string ToString() => Kind switch
        {
            0 => $"{"AB"[Device]} paints {Picture} [{First}..{First + Count})",
            1 => $"{"AB"[Device]} quits",
            2 => $"{"AB"[Device]} starts",
            3 => $"{"AB"[Device]} answers {(KeepCloud ? "cloud" : "local")}",
            4 => $"{"AB"[Device]} uploads",
            _ => $"the cloud folder brings back copy {First}",
        };
    }

    /// <summary>
    /// Both bounds of each range are included, so `First` is always a cell on the board. A step
    /// gets all its fields, and those its kind does not use are ignored.
    /// </summary>
    private static readonly Gen<Step> Steps = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 1], Gen.Int[0, 2], Gen.Int[0, Board.Cells - 1], Gen.Int[1, 40], Gen.Bool,
        (kind, device, picture, first, count, keepCloud) => new Step(kind, device, picture, first, count, keepCloud));

    [Fact]
    public void EveryCellEverPaintedOnEitherDeviceEndsUpOnBoth()
    {
        // Runs 150 random sequences of 1 to 30 steps, each with a new pair of devices and an empty
        // cloud. They run on one thread because the devices share static state, which parallel
        // runs would mix up.
        Steps.Array[1, 30].Sample(steps =>
        {
            using var play = new TwoDevicePlay();
            foreach (var step in steps) play.Run(step);
            play.Settle();
            play.AssertBothShowEveryPaintedCell();
        }, iter: 150, threads: 1, print: steps => string.Join("; ", steps));
    }

    /// <summary>Two devices on one cloud folder and the cells the player painted on either.</summary>
    private sealed class TwoDevicePlay : IDisposable
    {
        private static readonly string[] Pictures = ["4_2", "5_1", "2024_03_07"];
        private readonly CloudRig rig = new();
        private readonly Device[] devices;
        private readonly bool[] running = new bool[2];
        /// <summary>
        /// The model to compare with: one set per picture, indexed like `Pictures`. Cells are only
        /// ever added, since no step may take one away.
        /// </summary>
        private readonly SortedSet<int>[] painted = Pictures.Select(_ => new SortedSet<int>()).ToArray();
        /// <summary>
        /// The content of the cloud save after each step, from which a later step can bring back an
        /// old one.
        /// </summary>
        private readonly List<byte[]> copies = new();

        /// <summary>
        /// The devices are created but not started; the first step that needs one starts it.
        /// </summary>
        public TwoDevicePlay() => devices = [rig.NewDevice("A"), rig.NewDevice("B")];

        /// <summary>
        /// Steps that do not apply, such as quitting a stopped device or answering when nothing is
        /// asked, do nothing, so any random sequence is valid.
        /// </summary>
        public void Run(Step step)
        {
            var device = devices[step.Device];
            switch (step.Kind)
            {
                case 0:
                    Running(step.Device);
                    // Cuts the range at the edge of the board: starting at the last cell with a
                    // count of 40 paints one cell.
                    var cells = Enumerable.Range(step.First, Math.Min(step.Count, Board.Cells - step.First)).ToList();
                    device.Paint(Pictures[step.Picture], cells);
                    painted[step.Picture].UnionWith(cells);
                    break;
                case 1:
                    if (running[step.Device]) Quit(step.Device);
                    break;
                case 2:
                    // Starting a device that already runs counts as coming back to it, which syncs
                    // again without a new start.
                    if (!running[step.Device]) Running(step.Device);
                    else
                    {
                        device.Resume().Sync.TrySyncSave();
                        device.Pump();
                    }
                    break;
                case 3:
                    if (running[step.Device] && device.Resume().Sync.IsAsking) Answer(device, step.KeepCloud);
                    break;
                case 4:
                    if (running[step.Device])
                    {
                        device.Resume().Cloud.SetAndUpload();
                        device.Pump();
                    }
                    break;
                default:
                    // `First` serves as an index here, wrapped to the number of copies: 7 with 3
                    // copies picks copy 1.
                    if (copies.Count > 0) File.WriteAllBytes(device.SaveFilePath, copies[step.First % copies.Count]);
                    break;
            }
            if (File.Exists(device.SaveFilePath)) copies.Add(File.ReadAllBytes(device.SaveFilePath));
        }

        /// <summary>Each device starts, answers what it is asked and quits, in turn, until both had the other's last upload.</summary>
        public void Settle()
        {
            // A brings its cells to the cloud, B merges them with its own and uploads, and A's
            // second turn fetches what B added.
            foreach (int d in new[] { 0, 1, 0 })
            {
                if (running[d]) Quit(d);
                Running(d);
                // A answers with the cloud and B with the local save, so neither answer may cost a
                // cell.
                if (devices[d].Sync.IsAsking) Answer(devices[d], keepCloud: d == 0);
                Quit(d);
            }
        }

        /// <summary>
        /// Checks each device's own pictures and the cloud record. A picture nobody painted has an
        /// empty expected string, so it must show no cells at all.
        /// </summary>
        public void AssertBothShowEveryPaintedCell()
        {
            foreach (var device in devices)
            {
                device.Use();
                for (int p = 0; p < Pictures.Length; p++)
                {
                    string expected = string.Join(",", painted[p]);
                    Assert.True(expected == string.Join(",", Device.Shown(Pictures[p])),
                        $"{device.Name} shows {Pictures[p]} as {string.Join(",", Device.Shown(Pictures[p]))}, painted {expected}");
                    Assert.True(expected == string.Join(",", Board.Shown(device.CloudRecord()!, Pictures[p])),
                        $"the cloud holds {Pictures[p]} as {string.Join(",", Board.Shown(device.CloudRecord()!, Pictures[p]))}, painted {expected}");
                }
            }
        }

        /// <summary>
        /// Makes the device current, starting it if it is not running, so the caller can act on it
        /// straight away.
        /// </summary>
        private void Running(int d)
        {
            if (running[d])
            {
                devices[d].Resume();
                return;
            }
            devices[d].Start();
            running[d] = true;
        }

        /// <summary>
        /// Call it only for a running device. The upload is pumped to its end before the device
        /// counts as stopped, and its next use is a full start.
        /// </summary>
        private void Quit(int d)
        {
            devices[d].Resume().Cloud.SetAndUpload();
            devices[d].Pump();
            running[d] = false;
        }

        /// <summary>
        /// The delegates are null unless a question is open, so callers check `IsAsking` first.
        /// </summary>
        private static void Answer(Device device, bool keepCloud)
        {
            (keepCloud ? device.Dialogs.ChooseCloud : device.Dialogs.ChooseLocal)!();
            device.Pump();
        }

        public void Dispose() => rig.Dispose();
    }

    public static TheoryData<string> Orders => new() { "A then B", "B then A", "together" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TwoProcessesQuittingInAnyOrderLoseNoCell(string order)
    {
        using var dir = new TempFolder();
        string cloud = dir.File("cloud");
        Directory.CreateDirectory(cloud);
        // A paints cells 0 to 29 and B 40 to 69, each with its own data folder. Both are ready
        // before either is told to quit, so neither starts from the other's finished upload.
        using var a = DeviceProcess.Start(dir.File("a"), cloud, "4_2", 0, 30);
        using var b = DeviceProcess.Start(dir.File("b"), cloud, "4_2", 40, 30);
        a.WaitFor("ready");
        b.WaitFor("ready");

        var (first, second) = order == "B then A" ? (b, a) : (a, b);
        first.Quit();
        // In the ordered cases the first upload is finished before the second begins. For
        // "together" both are told to quit before either is waited for, so their uploads can
        // overlap.
        if (order != "together") first.WaitFor("done");
        second.Quit();
        if (order == "together") first.WaitFor("done");
        second.WaitFor("done");

        var record = SaveFileText.Parse(File.ReadAllBytes(Path.Combine(cloud, "tessera_save" + FolderGameServices.SaveExtension)), out _, out bool valid);
        Assert.True(valid);
        Assert.Equal(Cells(Enumerable.Range(0, 30), Enumerable.Range(40, 30)), Board.Shown(record!, "4_2"));
        // The two ranges do not overlap, so 30 + 30 cells make the 60 percent expected for this
        // picture.
        Assert.Equal(60, PictureProgress.PercentOf(record!, "4_2"));
    }

    public static TheoryData<string> Damages => new() { "bit flip", "truncated" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedCloudSaveIsReadFromItsPreviousCopyWhichStays(string damage)
    {
        var a = rig.NewDevice("A").Start();
        a.Paint("4_2", Enumerable.Range(0, 20), coins: 500);
        a.Cloud.SetAndUpload();
        a.Pump();
        // The first upload, kept for comparison: the second upload moves it to the ".bak" file.
        byte[] previous = File.ReadAllBytes(a.SaveFilePath);
        a.Paint("5_1", Enumerable.Range(0, 10), coins: 100);
        a.Cloud.SetAndUpload();
        a.Pump();
        byte[] bytes = File.ReadAllBytes(a.SaveFilePath);
        // Flips one bit in the middle byte and keeps the length, or else cuts the file in half.
        if (damage == "bit flip") bytes[bytes.Length / 2] ^= 0x04;
        else bytes = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(a.SaveFilePath, bytes);

        var b = rig.NewDevice("B").Start();
        Assert.Equal("new user", b.Dialogs.Shown);
        // 500 is the total of the first upload, so B was offered the previous copy and not the
        // damaged one.
        Assert.Equal(500, b.Dialogs.Cloud!.TotalSoftCurrency);
        Assert.Single(notices.shown);
        // Only the first 20 characters are compared, because the full text also has an argument
        // filled in.
        Assert.Contains(Localization.Text("Cloud_DamagedPreviousUsed", "")[..20], notices.shown[0]);

        b.Dialogs.ChooseCloud!();
        b.Pump();
        Assert.Equal(500, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Equal(Enumerable.Range(0, 20), Device.Shown("4_2"));
        Assert.True(SaveIntegrity.IsValid(b.CloudRecord()), "the damaged copy was replaced by B's upload");
        // B's upload replaced the damaged file without moving it over the backup, so the good copy
        // is still there byte for byte.
        Assert.Equal(previous, File.ReadAllBytes(b.SaveFilePath + ".bak"));

        // A's next start merges its own later picture back; the good copy is rotated again only now.
        a.Start();
        // B's upload knew nothing of "5_1". A keeps its local save, and its upload puts the
        // picture back into the cloud with no second notice.
        a.Dialogs.ChooseLocal!();
        a.Pump();
        Assert.Equal(Enumerable.Range(0, 10), Board.Shown(a.CloudRecord()!, "5_1"));
        Assert.Single(notices.shown);
    }

    [Fact]
    public void DamagedCloudSaveWithoutAGoodCopyIsToldAndKeptUntilReplaced()
    {
        var a = rig.NewDevice("A").Start();
        a.Paint("4_2", Enumerable.Range(0, 20), coins: 500);
        a.Cloud.SetAndUpload();
        a.Pump();
        byte[] bad = "{\"garbage\":"u8.ToArray();
        File.WriteAllBytes(a.SaveFilePath, bad);
        // With the backup damaged too, there is no copy left to fall back on.
        File.WriteAllBytes(a.SaveFilePath + ".bak", bad);

        var b = rig.NewDevice("B").Start();
        // No question is asked, since there is no cloud save to offer, and saving stays off.
        Assert.Null(b.Dialogs.Shown);
        Assert.False(CloudSaveManager.canSave);
        Assert.Equal([Localization.Text("Cloud_DamagedNoCopy")], notices.shown);
        Assert.Equal(Localization.Text("Profile_StatusDamaged"), b.Cloud.Status);
    }

    /// <summary>One running device process; <see cref="Quit"/> makes it upload and end.</summary>
    private sealed class DeviceProcess : IDisposable
    {
        private readonly Process process;

        private DeviceProcess(Process process) => this.process = process;

        /// <summary>
        /// Starts the helper with its folders, picture and cell range. `ArgumentList` passes each
        /// argument whole, so a path with spaces needs no quoting.
        /// </summary>
        public static DeviceProcess Start(string data, string cloud, string level, int first, int count)
        {
            string program = Path.Combine(AppContext.BaseDirectory, "Tessera.CloudDevice.dll");
            Assert.True(File.Exists(program), "the device helper is built beside the tests");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { "exec", program, data, cloud, level, first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(arg);
            return new DeviceProcess(Process.Start(info)!);
        }

        /// <summary>Reads the output (log lines included) until <paramref name="line"/>; fails after a generous wait.</summary>
        public void WaitFor(string line)
        {
            // `ReadLine` cannot time out by itself, so the loop runs in a task and the wait on it
            // is limited. Lines read on the way are gone, so waits must follow the order of
            // printing: "ready", then "done". If the process ends early, the null line makes the
            // result false without waiting out the time.
            var read = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } next)
                    if (next == line) return true;
                return false;
            });
            // `Result` is read only when the wait succeeded; after a timeout it would block.
            bool seen = read.Wait(TimeSpan.FromSeconds(90)) && read.Result;
            if (seen) return;
            // The process must be dead before its error stream is read to the end, or that read
            // could block for ever.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            Assert.Fail($"the device never printed \"{line}\": " + process.StandardError.ReadToEnd());
        }

        /// <summary>
        /// Only sends the request and returns at once; the caller waits for "done" to know that the
        /// device has finished.
        /// </summary>
        public void Quit()
        {
            process.StandardInput.WriteLine("quit");
            process.StandardInput.Flush();
        }

        /// <summary>
        /// Also ends a process left running by a failed assertion. The processes are declared after
        /// the temporary folder and so are disposed before it, which means they no longer use it
        /// when it is removed.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
