/*
 * Runs the admin command when the first argument is exactly "codes", otherwise the reward server,
 * and returns the exit code.
 */
using Microsoft.AspNetCore.Builder;

namespace Tessera.RewardServer;

public static class ServerProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "codes")
        {
            var rest = args[1..];
            // Settings come from the same places as the server's; options after the command are settings too.
            var split = Array.FindIndex(rest, a => a.StartsWith("--", StringComparison.Ordinal) && !AdminCommand.Options.Contains(a));
            // Everything from the first "--" argument not in AdminCommand.Options goes to
            // configuration, so the command's own options must precede it: for [a, --X:Y=1, b]
            // split is 1 and the command gets only [a].
            var settings = split < 0 ? [] : rest[split..];
            var command = split < 0 ? rest : rest[..split];
            var config = WebApplication.CreateBuilder(new WebApplicationOptions { Args = settings, ContentRootPath = AppContext.BaseDirectory }).Configuration;
            return AdminCommand.Run(command, config, Console.Out);
        }
        try
        {
            // Blocks until shutdown; exceptions other than RewardServerConfigException are not
            // caught here.
            RewardServerApp.Build(args).Run();
        }
        catch (RewardServerConfigException e)
        {
            Console.Error.WriteLine("reward server: " + e.Message);
            return 2;
        }
        return 0;
    }
}
