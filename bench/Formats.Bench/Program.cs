/*
 * Times a serializer on one synthetic ghost and checks that what it reads can be written again
 * unchanged. The ghost is built once and run through both directions untimed, then each direction
 * gets its own timed loop. The bytes left by the last write set the size used in the throughput
 * figures and are the input of the read loop, so writing has to come first. The exit code reports
 * only the round trip; speed and allocations are just printed.
 */
using System.Diagnostics;
using Game.Core.Serialization;
using Game.Race.Ghosts;

// Writes and reads a ghost of 6,000 key frames per curve in the binary object format and prints the
// throughput and the allocations of each direction. The writer's goal: it allocates only its result.

const int KeysPerCurve = 6000;
const int Rounds = 200;

var ghost = MakeGhost(KeysPerCurve);

// Warm-up: builds the codecs and lets the JIT settle.
byte[] bytes = Array.Empty<byte>();
for (int i = 0; i < 20; i++) bytes = ByteArrayWriter.ConvertToByteArray(ghost);
for (int i = 0; i < 20; i++) ByteArrayWriter.ConvertToObject(bytes);

double megabytes = bytes.Length / (1024.0 * 1024.0);
Console.WriteLine($"Ghost: 8 curves x {KeysPerCurve} keys, {bytes.Length:N0} bytes ({megabytes:F2} MiB)");

// Write.
GC.Collect();
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var watch = Stopwatch.StartNew();
for (int i = 0; i < Rounds; i++) bytes = ByteArrayWriter.ConvertToByteArray(ghost);
watch.Stop();
long writeAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / Rounds;
double writeSeconds = watch.Elapsed.TotalSeconds / Rounds;
// The array's own object header is counted here, so this stays above zero even when a write
// allocates only its result; the verdict at the end allows 64 bytes.
long arrayOverhead = writeAlloc - bytes.Length;
Console.WriteLine($"Write: {writeSeconds * 1000:F3} ms per ghost, {megabytes / writeSeconds:F1} MiB/s, " +
                  $"allocated {writeAlloc:N0} bytes per write (result array {bytes.Length:N0} + {arrayOverhead:N0} other)");

// Read.
GC.Collect();
allocBefore = GC.GetAllocatedBytesForCurrentThread();
watch.Restart();
object? back = null;
for (int i = 0; i < Rounds; i++) back = ByteArrayWriter.ConvertToObject(bytes);
watch.Stop();
long readAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / Rounds;
double readSeconds = watch.Elapsed.TotalSeconds / Rounds;
Console.WriteLine($"Read:  {readSeconds * 1000:F3} ms per ghost, {megabytes / readSeconds:F1} MiB/s, " +
                  $"allocated {readAlloc:N0} bytes per read ({readAlloc / (8.0 * KeysPerCurve):F1} per key)");

// Compares encodings, not fields. The type test comes first, so a null or another type gives false
// without being written.
bool same = back is GhostRecordingCurveBinary && ByteArrayWriter.ConvertToByteArray(back).AsSpan().SequenceEqual(bytes);
Console.WriteLine($"Round trip byte for byte: {same}");
Console.WriteLine(arrayOverhead <= 64 ? "Writer goal met: only the result array is allocated." : "Writer goal MISSED: the writer allocates more than its result.");
return same ? 0 : 1;

static GhostRecordingCurveBinary MakeGhost(int keys)
{
    var random = new Random(42);
    // The curves share one seeded generator, so the order of the Curve() calls below decides which
    // values each gets. Keys are 1/60 s apart: 6,000 of them end at 5999 / 60, about 99.98 s, past
    // the last checkpoint at 95 s.
    AnimationCurveBinary Curve()
    {
        var frames = new KeyframeBinary[keys];
        for (int i = 0; i < keys; i++)
            frames[i] = new KeyframeBinary
            {
                time = i / 60f,
                value = (float)(random.NextDouble() * 100),
                inTangent = (float)random.NextDouble(),
                outTangent = (float)random.NextDouble(),
            };
        return new AnimationCurveBinary { keyFrames = frames };
    }
    var ghost = new GhostRecordingCurveBinary
    {
        posXCurve = Curve(), posYCurve = Curve(), posZCurve = Curve(),
        rotXCurve = Curve(), rotYCurve = Curve(), rotZCurve = Curve(), rotWCurve = Curve(),
        scoreCurve = Curve(),
        checkpointTimes = new List<GhostCheckpointRecord>(),
        info = "{\"rideId\":\"RI_Duck_Skin01\",\"characterId\":\"CH_Girl_Skin02\",\"superBoostTimes\":[]}",
    };
    for (int i = 0; i < 20; i++) ghost.checkpointTimes.Add(new GhostCheckpointRecord(i * 5f, "Checkpoint_" + i));
    return ghost;
}
