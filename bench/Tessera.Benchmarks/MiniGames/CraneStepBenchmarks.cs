using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Game.MiniGames;

namespace Tessera.Benchmarks.MiniGames;

/// <summary>
/// One fixed physics step (0.02 s) of the claw machine: empty, full of the 20 prizes of a refill lying
/// at rest, and full while the open claw keeps sinking into the pile (it is put back at the top whenever
/// it reaches the floor), so the prizes it pushes are awake.
/// </summary>
[MemoryDiagnoser]
public class CraneStepBenchmarks
{
    public enum Load { Empty, FullAtRest, FullGrab }

    private const float Step = 0.02f;
    private CraneMachine machine = null!;

    [Params(Load.Empty, Load.FullAtRest, Load.FullGrab)]
    public Load Machine { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        machine = new CraneMachine();
        if (Machine != Load.Empty)
        {
            var config = MachineConfig.Load(Path.Combine(RepoAssets.Folder(), "config", "Crane_W001.json"))!;
            var random = new Random(11);
            var weights = config.Weights();
            for (int i = 0; i < 20; i++)
            {
                int type = Pick(weights, random);
                machine.AddPrize(config.itemsdata[type].radius, new Vector2((i % 2 == 0 ? -1.4f : 1.4f) + ((float)random.NextDouble() - 0.5f) * 0.7f, 4.6f), 0);
                for (int s = 0; s < 5; s++) machine.Step(Step);
            }
            for (int s = 0; s < 400 && !machine.PrizesAtRest(); s++) machine.Step(Step);
            if (!machine.PrizesAtRest() || machine.Prizes.Count != 20) throw new InvalidOperationException("the machine did not settle");
        }
        if (Machine == Load.FullGrab) machine.DriveArms(3f, 60f);
    }

    private static int Pick(List<int> weights, Random random)
    {
        int r = random.Next(weights.Sum());
        for (int i = 0; i < weights.Count; i++) if ((r -= weights[i]) < 0) return i;
        return 0;
    }

    [Benchmark]
    public void OneStep()
    {
        if (Machine == Load.FullGrab)
        {
            if (machine.HeadPosition.Y < 1.4f) machine.PlaceClaw(Crane.StartPosition);
            machine.MoveClaw(new Vector2(0, -Step));
        }
        machine.Step(Step);
    }
}
