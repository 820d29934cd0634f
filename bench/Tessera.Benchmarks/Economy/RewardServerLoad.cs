/*
 * Runs a load test that starts one server per store, seeds the same codes in each, and prints a
 * table of throughput and latency. Run warms each server up, then alternates between the stores
 * round by round, collecting one result per pass through Add and reporting the median round.
 * Measure is a single pass: its workers draw request numbers from one shared counter and write
 * into one shared latency array. Each pass needs its own tag, because player names are built from
 * it and a repeated tag would bring back earlier players.
 */
using System.Diagnostics;
using System.Globalization;
using Tessera.RewardServer.Tests;

namespace Tessera.Benchmarks.Economy;

/// <summary>
/// Redemptions per second at the real server (HTTPS on loopback): one unlimited code redeemed by a
/// new player each time, and 1,000 codes redeemed at random by new players; 50 clients at once. On
/// SQLite (a temporary folder) and, when TESSERA_TEST_POSTGRES names a server, on PostgreSQL too:
/// all four run in interleaved rounds so every figure sees the same machine.
/// </summary>
public static class RewardServerLoad
{
    private const int Clients = 50, Codes = 1000;

    public static void Run(string[] args)
    {
        // The optional numbers start at args[1]; args[0] is not read here.
        int requests = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4000;
        int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var stores = new List<(string name, RunningServer server)>
        {
            ("SQLite", RunningServer.Start(new TestDatabase(null), int.MaxValue).GetAwaiter().GetResult()),
        };
        if (Environment.GetEnvironmentVariable(TestDatabase.PostgresVariable) is { Length: > 0 } pg)
            stores.Add(("PostgreSQL", RunningServer.Start(new TestDatabase(pg), int.MaxValue).GetAwaiter().GetResult()));
        else Console.WriteLine("PostgreSQL: not measured (run under tests/Tessera.RewardServer.Tests/with-postgres.sh)");
        // Kept in the same order as stores, so clients[s] talks to stores[s].
        var clients = stores.Select(s => s.server.Client()).ToList();
        try
        {
            var results = new Dictionary<string, List<(double perSecond, double p50, double p99)>>();
            foreach (var (name, server) in stores)
            {
                server.store.Add("single", [new("SoftCurrency", 10)], null);
                for (int i = 0; i < Codes; i++) server.store.Add("code" + i, [new("Bomb", 1)], null);
            }
            for (int s = 0; s < stores.Count; s++) Measure(clients[s], stores[s].server, "warm-up", requests / 4, _ => "single");
            for (int r = 0; r < rounds; r++)
                for (int s = 0; s < stores.Count; s++)
                {
                    var (name, server) = stores[s];
                    Add(results, name + ", single code", Measure(clients[s], server, "single" + r, requests, _ => "single"));
                    // The multiplication scatters consecutive request numbers over the codes
                    // without a random generator, so every round and store gets the same sequence.
                    // The cast keeps the low 32 bits: request 1 gives code761, and request 2 wraps
                    // to 1013904226 and gives code226.
                    Add(results, name + ", many codes", Measure(clients[s], server, "many" + r, requests, i => "code" + (int)((uint)(i * 2654435761u) % Codes)));
                }
            Console.WriteLine($"{requests} redemptions per round, {Clients} clients, {rounds} rounds interleaved; median round (ratio: redemptions/s to SQLite's single code):");
            Console.WriteLine("| store, scenario | redemptions/s | p50 ms | p99 ms | ratio |");
            Console.WriteLine("|---|---:|---:|---:|---:|");
            double first = 0;
            foreach (var (name, list) in results)
            {
                // Sorted by throughput, so both percentiles come from that same round and are not
                // medians of their own. An even number of rounds takes the upper middle one: index
                // 2 of 4.
                var m = list.OrderBy(x => x.perSecond).ElementAt(list.Count / 2);
                if (first == 0) first = m.perSecond;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1:0} | {2:0.00} | {3:0.00} | {4:0.00} |", name, m.perSecond, m.p50, m.p99, m.perSecond / first));
            }
            // A cross-check against the requests sent: with the defaults each store has granted
            // 1,000 in the warm-up and 3 × 2 × 4,000 in the rounds, 25,000 in all.
            foreach (var (name, server) in stores) Console.WriteLine($"{name}: uses recorded {server.store.List().Sum(c => c.Uses)}");
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
            foreach (var (_, server) in stores) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Add(Dictionary<string, List<(double, double, double)>> results, string key, (double, double, double) value)
    {
        if (!results.TryGetValue(key, out var list)) results[key] = list = [];
        list.Add(value);
    }

    private static (double, double, double) Measure(HttpClient client, RunningServer server, string tag, int requests, Func<int, string> code)
    {
        var latencies = new double[requests];
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // request number 0.
        int next = -1, granted = 0;
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Clients).Select(_ => Task.Run(async () =>
        {
            int i;
            // Each number goes to exactly one worker, so writes to latencies never share a slot
            // and need no lock.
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
        // Refused redemptions may cost less than granted ones, so a pass with any of them gives no
        // figure at all.
        if (granted != requests) throw new InvalidOperationException($"{tag}: {granted} of {requests} granted");
        Array.Sort(latencies);
        // Indexes into the sorted times: 4,000 requests read slots 2000 and 3960.
        return (requests / seconds, latencies[requests / 2], latencies[(int)(requests * 0.99)]);
    }
}
