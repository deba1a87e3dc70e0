using System.Reflection;
using System.Runtime.InteropServices;
using Backend;
using Backend.Server;
using Content.TrackData;

ServerOptions options;
try { options = ServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.HelpText);
    return 0;
}

var sheet = options.SheetPath ?? Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
if (!File.Exists(sheet))
{
    Console.Error.WriteLine($"BackendServerProgram::Main the built-in data sheet {sheet} is missing; --sheet names one");
    return 1;
}

// The first Ctrl+C or SIGTERM stops the server in order; a second one ends the process at once.
var stop = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    if (stop.TrySetResult(context.Signal)) context.Cancel = true;
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

// The thread pool starts with enough threads to keep the pool's store connections busy under a burst without
// waiting for it to add threads one by one.
ThreadPool.GetMinThreads(out int workers, out int completions);
ThreadPool.SetMinThreads(Math.Max(workers, MinWorkerThreads), completions);

var storeName = StoreDescription.Of(options.Store, options.DataDir!);
BackendServer server;
try
{
    server = await BackendServer.StartAsync(options.DataDir!, options.Port, sheet, options.UrlHost, options.Store, options.RequestLog ? Console.Out : null);
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    Console.Error.WriteLine($"BackendServerProgram::Main the server could not start on {options.UrlHost}:{options.Port} with {storeName}: "
        + StoreDescription.Redact(e.GetBaseException().Message, options.Store));
    return 1;
}

try
{
    server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
    server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
    server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
    var version = Assembly.GetExecutingAssembly().GetName().Version!;
    await server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), $"{version.Major}.{version.Minor}.{version.Build}");
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    Console.Error.WriteLine("BackendServerProgram::Main the server could not set up its content: " + StoreDescription.Redact(e.GetBaseException().Message, options.Store));
    await server.DisposeAsync();
    return 1;
}

Console.WriteLine($"BackendServerProgram::Main serving {server.BaseUrl} with {storeName}; Ctrl+C stops");
var signal = await stop.Task;
Console.WriteLine($"BackendServerProgram::Main {(signal == PosixSignal.SIGINT ? "Ctrl+C" : "SIGTERM")}: stopping");
await server.DisposeAsync();
Console.WriteLine("BackendServerProgram::Main stopped");
return 0;

partial class Program
{
    /// <summary>The threads the pool holds from the start: enough for every pooled store connection and the calls waiting for one.</summary>
    private const int MinWorkerThreads = 512;
}
