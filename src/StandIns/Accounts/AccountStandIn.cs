using StandIns.Http;

namespace StandIns.Accounts;

/// <summary>"account --port N [--data DIR] [--listen ADDRESS]": the account web services and the Lark platform until stopped.</summary>
internal static class AccountStandIn
{
    private const string Usage = "account --port N [--data DIR] [--listen ADDRESS]   (0 picks a free port; DIR defaults to ./standin-data)";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", "--data", StandInOptions.ListenOption);
        var store = new AccountStore(options.Text("--data", "standin-data"));
        await using var server = new FormServer(options.Port("--port"), new AccountService(store).Handle, Console.Error.WriteLine, options.ListenAddress()).Start();
        Console.WriteLine($"account: listening on port {server.Port}");
        await StandInOptions.WaitAsync(stop);
    }
}
