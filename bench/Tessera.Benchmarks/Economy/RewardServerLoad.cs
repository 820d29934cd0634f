using System.Diagnostics;
using System.Globalization;
using Tessera.RewardServer.Tests;

namespace Tessera.Benchmarks.Economy;

/// <summary>
/// Redemptions per second at the real server (HTTPS on loopback, SQLite in a temporary folder):
/// one unlimited code redeemed by a new player each time, and 1,000 codes redeemed at random by
/// new players; 32 clients at once, rounds interleaved so both see the same machine.
/// </summary>
public static class RewardServerLoad
{
    private const int Clients = 32, Codes = 1000;

    public static void Run(string[] args)
    {
        int requests = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4000;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var server = RunningServer.Start(permits: int.MaxValue).GetAwaiter().GetResult();
        try
        {
            server.store.Add("single", [new("SoftCurrency", 10)], null);
            for (int i = 0; i < Codes; i++) server.store.Add("code" + i, [new("Bomb", 1)], null);
            using var client = server.Client();
            Measure(client, server, "warm-up", requests / 4, _ => "single");
            var results = new Dictionary<string, List<(double perSecond, double p50, double p99)>> { ["single code"] = [], ["many codes"] = [] };
            for (int r = 0; r < rounds; r++)
            {
                results["single code"].Add(Measure(client, server, "single" + r, requests, _ => "single"));
                results["many codes"].Add(Measure(client, server, "many" + r, requests, i => "code" + (int)((uint)(i * 2654435761u) % Codes)));
            }
            Console.WriteLine($"{requests} redemptions per round, {Clients} clients, {rounds} rounds interleaved; median round:");
            Console.WriteLine("| scenario | redemptions/s | p50 ms | p99 ms |");
            Console.WriteLine("|---|---:|---:|---:|");
            foreach (var (name, list) in results)
            {
                var m = list.OrderBy(x => x.perSecond).ElementAt(list.Count / 2);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:0} | {2:0.00} | {3:0.00} |", name, m.perSecond, m.p50, m.p99));
            }
            Console.WriteLine($"uses recorded: {server.store.List().Sum(c => c.Uses)}");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static (double, double, double) Measure(HttpClient client, RunningServer server, string tag, int requests, Func<int, string> code)
    {
        var latencies = new double[requests];
        int next = -1, granted = 0;
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                long start = Stopwatch.GetTimestamp();
                using var response = await client.SendAsync(RunningServer.Redeem(server.endpoint, code(i), tag + "-p" + i));
                string body = await response.Content.ReadAsStringAsync();
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (body.Contains("\"success\":true", StringComparison.Ordinal)) Interlocked.Increment(ref granted);
            }
        })).ToArray();
        Task.WaitAll(workers);
        double seconds = watch.Elapsed.TotalSeconds;
        if (granted != requests) throw new InvalidOperationException($"{tag}: {granted} of {requests} granted");
        Array.Sort(latencies);
        return (requests / seconds, latencies[requests / 2], latencies[(int)(requests * 0.99)]);
    }
}
