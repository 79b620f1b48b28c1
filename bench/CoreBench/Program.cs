using CoreBench;

// run on demand: dotnet run -c Release --project bench/CoreBench [runs]
var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2001;
Console.WriteLine($"CoreBench, {runs} runs per case, .NET {Environment.Version}");
UpdateManagerBench.Run(runs);
FrameDispatchBench.Run(Math.Max(101, runs / 4));
