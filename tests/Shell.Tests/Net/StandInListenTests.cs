using System.Globalization;
using System.Net;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Net;

/// <summary>Where the stand-ins listen, read from the kernel's socket tables: loopback unless told otherwise.</summary>
public sealed class StandInListenTests : IDisposable
{
    /// <summary>
    /// Created per test case; a server started in a test is disposed by its using before Dispose
    /// deletes the folder.
    /// </summary>
    private readonly string mData = Directory.CreateTempSubdirectory("listen-").FullName;

    public void Dispose() => Directory.Delete(mData, recursive: true);

    /// <summary>
    /// Static rows cannot know the instance's temporary folder, so DATA holds its place until the
    /// test runs.
    /// </summary>
    public static TheoryData<string, string, string> Servers => new()
    {
        { "game --port 0 --data DATA", "tcp", "127.0.0.1" },
        { "game --port 0 --data DATA --listen 0.0.0.0", "tcp", "0.0.0.0" },
        { "udp --port 0", "udp", "127.0.0.1" },
        { "udp --port 0 --listen 0.0.0.0", "udp", "0.0.0.0" },
        { "websocket --port 0", "tcp", "127.0.0.1" },
        { "account --port 0 --data DATA", "tcp", "127.0.0.1" },
        { "channels --port 0 --game-port 1", "tcp", "127.0.0.1" },
        { "voice --port 0 --data DATA", "tcp", "127.0.0.1" },
        { "resources --root DATA --port 0 --quiet", "tcp", "127.0.0.1" },
        { "resources --root DATA --port 0 --quiet --listen 0.0.0.0", "tcp", "0.0.0.0" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void Stand_ins_listen_on_loopback_unless_an_option_says_otherwise(string command, string protocol, string expected)
    {
        // Replace is case-sensitive, so the option --data is left alone. Splitting on spaces
        // requires a folder path without any.
        var args = command.Replace("DATA", mData).Split(' ');
        using var server = new StandInProcess(args);
        // The table holds ports in hex, so 8080 is matched as 1F90. Comparing the whole list also
        // fails on an additional address.
        Assert.Equal([IPAddress.Parse(expected)], BoundAddresses(protocol, server.Port));
    }

    [Theory]
    [InlineData("--listen", "everywhere", "--listen takes an IP address")]
    [InlineData("--roster", "-3", "--roster takes a number from 0 to 1000, not '-3'")]
    [InlineData("--roster", "5000", "--roster takes a number from 0 to 1000, not '5000'")]
    public void A_game_option_of_the_wrong_kind_is_refused(string option, string value, string message)
    {
        // Both roster values lie outside 0 to 1000, one on each side.
        var e = Assert.Throws<InvalidOperationException>(() => new StandInProcess("game", "--port", "0", "--data", mData, option, value));
        Assert.Contains(message, e.Message);
    }

    /// <summary>Local addresses of the sockets bound to <paramref name="port"/> (IPv4 table; IPv6 too when present).</summary>
    private static IPAddress[] BoundAddresses(string protocol, int port) =>
        new[] { $"/proc/net/{protocol}", $"/proc/net/{protocol}6" }
            .Where(File.Exists)
            .SelectMany(File.ReadLines)
            .Select(line => line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length > 2 && fields[1].Contains(':'))
            .Select(fields => fields[1].Split(':'))
            .Where(local => int.Parse(local[1], NumberStyles.HexNumber) == port)
            .Select(local => Address(local[0]))
            .Distinct()
            .ToArray();

    // The kernel writes addresses as hex of the 32-bit words in host (little-endian) order.
    private static IPAddress Address(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        for (var word = 0; word < bytes.Length; word += 4) Array.Reverse(bytes, word, 4);
        var address = new IPAddress(bytes);
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }
}
