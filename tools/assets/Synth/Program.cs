/*
 * Runs top to bottom in one pass: it parses the arguments, renders the theme and both effect lists
 * to disk unless only checking, then reads the expected files back and verifies them. The check
 * works from the bytes on disk, not the rendered data, so both modes share it. `Read` and `Report`
 * both add to `failures`, which decides between exit codes 0 and 1; a bad argument returns 2
 * before any directory is created.
 */
using System.Diagnostics;
using TwistEndings.Tools.Synth;

// Synth: writes the game's music and effects as WAV files, then checks them.
//
//   dotnet run --project tools/assets/Synth -- [--out DIR] [--check]
//
// DIR defaults to content/Sounds of the repository. Output is deterministic (fixed
// seeds); a file is only rewritten when its bytes change. --check reads the files
// already there and checks them without synthesising.

string? outDir = null;
bool checkOnly = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A trailing `--out` with no value fails the guard and lands in `default`; `++i` consumes
        // the value so the loop doesn't parse it as a switch.
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--check": checkOnly = true; break;
        case "-h" or "--help":
            Console.WriteLine("usage: Synth [--out DIR] [--check]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: Synth [--out DIR] [--check]");
            return 2;
    }
}
// The search for the root runs only when `--out` is absent, so with it the tool also works outside
// the repository.
outDir ??= Path.Combine(FindRepositoryRoot(), "content", "Sounds");
string musicDir = Path.Combine(outDir, "Music"), effectsDir = Path.Combine(outDir, "Effects");
Directory.CreateDirectory(musicDir);
Directory.CreateDirectory(effectsDir);

const double MinLoopSeconds = 30;
string themePath = Path.Combine(musicDir, "theme.wav");
var clock = Stopwatch.StartNew();
if (!checkOnly)
{
    Console.WriteLine("synthesising theme.wav");
    WriteIfChanged(themePath, Music.Render(Console.Out));
    // Seeds follow list position, the first recipe getting 0xEFF0_0001, so inserting or reordering
    // recipes shifts the seed of those after; append to keep them.
    ulong seed = 0xEFF0_0000;
    foreach (var recipe in Effects.All)
        WriteIfChanged(Path.Combine(effectsDir, recipe.Name + ".wav"), Effects.Render(recipe, ++seed));
    // the puzzle sounds draw their seeds from a range of their own, so adding one changes no other file
    ulong puzzleSeed = 0xEFF1_0000;
    foreach (var recipe in PuzzleEffects.All)
        WriteIfChanged(Path.Combine(effectsDir, recipe.Name + ".wav"), Effects.Render(recipe, ++puzzleSeed));
    Console.WriteLine($"synthesised in {clock.Elapsed.TotalSeconds:F1} s");
}

int failures = 0;
// Needs `path` to exist, since `FileInfo.Length` throws otherwise; callers get here only after
// `Read` succeeded. Each error counts, so one file can add several.
void Report(string path, WavData wav, List<string> errors, string extra = "")
{
    string rel = Path.GetRelativePath(outDir, path);
    Console.WriteLine($"  {rel,-28} {wav.Seconds,7:F3} s  {wav.SampleRate} Hz  {(wav.Channels == 1 ? "mono" : "stereo")}  " +
                      $"peak {Verify.PeakDbfs(wav),6:F2} dBFS  {new FileInfo(path).Length / 1024.0,7:F0} KiB{extra}");
    foreach (var e in errors) { Console.Error.WriteLine($"  FAIL {rel}: {e}"); failures++; }
}

Console.WriteLine("checking");
var theme = Read(themePath);
if (theme is not null)
{
    var seam = Verify.LoopSeam(theme);
    Report(themePath, theme, Verify.CheckMusic(theme, MinLoopSeconds, Music.LoopSamples),
           $"\n    loop seam: last->first step {seam.Jump} (largest nearby {seam.LocalMaxJump}), " +
           $"curvature {seam.Curve} (largest nearby {seam.LocalMaxCurve}): {(seam.Smooth ? "seamless" : "CLICK")}");
}
foreach (var recipe in Effects.All.Concat(PuzzleEffects.All))
{
    string path = Path.Combine(effectsDir, recipe.Name + ".wav");
    var wav = Read(path);
    double longest = recipe.Name == PuzzleEffects.LongTune ? PuzzleEffects.LongTuneMaxSeconds : 2.0;
    if (wav is not null) Report(path, wav, Verify.CheckEffect(wav, recipe.PeakDbfs, longest));
}
Console.WriteLine(failures == 0 ? "all sounds pass" : $"{failures} problem(s)");
return failures == 0 ? 0 : 1;

WavData? Read(string path)
{
    // A missing or malformed file becomes a counted failure and null, so the remaining files still
    // get checked.
    try
    {
        return Wav.Decode(File.ReadAllBytes(path));
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"  FAIL {path}: {e.Message}");
        failures++;
        return null;
    }
}

static void WriteIfChanged(string path, WavData wav)
{
    byte[] bytes = Wav.Encode(wav);
    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        return;
    // Writing beside the target and then moving means an interrupted write leaves the old WAV
    // whole.
    string tmp = path + ".tmp";
    File.WriteAllBytes(tmp, bytes);
    File.Move(tmp, path, overwrite: true);
    Console.WriteLine($"  wrote {Path.GetFileName(path)}");
}

static string FindRepositoryRoot()
{
    // Climbs from the working directory, not the program's own; `Parent` is null at the top, which
    // ends the loop.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TwistEndings.slnx")))
            return dir.FullName;
    throw new InvalidOperationException("run from inside the repository, or pass --out DIR");
}
