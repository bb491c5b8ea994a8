// Writes every synthesised game sound to 16-bit WAV files and prints how long making them took
// and a few level figures, so the sounds can be checked and listened to away from the game.
//   dotnet run --project tools/SoundRender -c Release -- OUTPUT_DIR [--one-at-a-time]
using System.Diagnostics;
using Oskerfell.Engine.Sound;
using Oskerfell.Game.Assets.Audio;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SoundRender OUTPUT_DIR [--one-at-a-time]");
    return 2;
}

string outputDir = args[0];
bool oneAtATime = args.Contains("--one-at-a-time");
Directory.CreateDirectory(outputDir);

var clock = Stopwatch.StartNew();
if (oneAtATime)
{
    // Each Get returns before the next starts, so the printed time belongs to one sound.
    foreach (string name in GameSounds.Names)
    {
        long before = clock.ElapsedMilliseconds;
        _ = GameSounds.Get(name);
        Console.WriteLine($"{name,-14} made in {clock.ElapsedMilliseconds - before} ms");
    }
}
else
{
    // Blocks until loading ends, so the total below covers it.
    GameSounds.LoadAllAsync().Wait();
}
Console.WriteLine($"all sounds made in {clock.ElapsedMilliseconds} ms ({(oneAtATime ? "one at a time" : "in parallel")}, first run in this process)");

Console.WriteLine($"{"clip",-14} {"seconds",8} {"peak",6} {"rms dB",7} {"mean",9} {"first",8} {"last",8}");
foreach (string name in GameSounds.Names)
{
    AudioClip clip = GameSounds.Get(name);
    float[] s = clip.Samples;
    double peak = 0, squares = 0, sum = 0;
    foreach (float v in s)
    {
        peak = Math.Max(peak, Math.Abs(v));
        squares += v * (double)v;
        sum += v;
    }
    // Ten times the log of the mean square equals twenty times the log of the RMS: an RMS of 0.5
    // gives 0.25, about -6.0 dB. Silence gives minus infinity.
    double rmsDb = 10 * Math.Log10(squares / s.Length);
    Console.WriteLine($"{name,-14} {clip.Length,8:F3} {peak,6:F3} {rmsDb,7:F1} {sum / s.Length,9:E1} {s[0],8:F4} {s[^1],8:F4}");
    WriteWave(Path.Combine(outputDir, name + ".wav"), clip);
}
return 0;

static void WriteWave(string path, AudioClip clip)
{
    using var writer = new BinaryWriter(File.Create(path));
    int dataBytes = clip.Samples.Length * 2;
    // The u8 literals go out as bare bytes; a string would get a length prefix and break the
    // header.
    writer.Write("RIFF"u8);
    // Counts the bytes after this field: 4 for WAVE, 24 for the format chunk, 8 for the data
    // header, then the samples.
    writer.Write(36 + dataBytes);
    writer.Write("WAVEfmt "u8);
    writer.Write(16);
    // Format 1 is PCM, followed by one channel, so each frame is 2 bytes.
    writer.Write((short)1);
    writer.Write((short)1);
    writer.Write(clip.SampleRate);
    writer.Write(clip.SampleRate * 2);
    writer.Write((short)2);
    writer.Write((short)16);
    writer.Write("data"u8);
    writer.Write(dataBytes);
    // Clamping comes before scaling so a peak of 1.5 becomes 32767 instead of overflowing the
    // short.
    foreach (float v in clip.Samples) writer.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
}
