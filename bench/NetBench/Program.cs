/*
 * Runs the benchmarks named on the command line in the order given, or the default list of five
 * when there are no arguments. A name is looked up only when its turn comes, so an unknown one
 * ends the process with exit code 2 after the benchmarks before it have already run and printed.
 */
using NetBench;

// Network benchmarks, run on demand: dotnet run -c Release --project bench/NetBench [codec|protobuf|splitter|burst|md5]...
var which = args.Length == 0 ? ["codec", "protobuf", "splitter", "burst", "md5"] : args;
Console.WriteLine($"Medians of {Measure.Runs} runs (md5: 7 runs). {Environment.ProcessorCount} cores, .NET {Environment.Version}");
foreach (var name in which)
{
    switch (name)
    {
        case "codec":
            Console.WriteLine("AMF3 codec against System.Text.Json");
            CodecBench.Run();
            break;
        case "protobuf":
            Console.WriteLine("AMF3 codec against protobuf-net");
            ProtobufBench.Run();
            break;
        case "splitter":
            Console.WriteLine("Receive splitter");
            SplitterBench.Run();
            break;
        case "burst":
            Console.WriteLine("Game socket under a flood of pushes (loopback)");
            BurstBench.Run();
            break;
        case "md5":
            Console.WriteLine("File digest, 100 MB");
            DigestBench.Run();
            break;
        default:
            Console.Error.WriteLine("unknown benchmark: " + name);
            return 2;
    }
}
return 0;
