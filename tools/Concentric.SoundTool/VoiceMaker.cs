using System.Diagnostics;
using Concentric.Engine.Audio;

namespace Concentric.SoundTool;

/// <summary>Speaks a word with espeak-ng and shapes it with sox; both run with argument lists, no shell.</summary>
public static class VoiceMaker
{
    public static double[] Make(VoiceRecipe recipe, IEnumerable<string> commonSox, int sampleRate, string workDir)
    {
        string raw = Path.Combine(workDir, recipe.Name + ".raw.wav");
        string shaped = Path.Combine(workDir, recipe.Name + ".sox.wav");
        Run("espeak-ng", ["-v", recipe.Voice, "-s", recipe.Speed.ToString(), "-p", recipe.Pitch.ToString(), "-w", raw, "--", recipe.Text]);
        var soxArgs = new List<string> { raw, "-b", "16", "-c", "1", "-e", "signed-integer", shaped };
        soxArgs.AddRange(commonSox);
        soxArgs.AddRange(recipe.Sox);
        soxArgs.AddRange(["rate", "-v", sampleRate.ToString()]);
        // The chain may raise peaks above full scale before our own normalisation; keep sox from clipping.
        soxArgs.Insert(0, "-G");
        // Repeatable and undithered, so the same recipe always gives the same file.
        soxArgs.InsertRange(0, ["-R", "-D"]);
        Run("sox", soxArgs);
        var wav = WavFile.Read(File.ReadAllBytes(shaped));
        if (wav.SampleRate != sampleRate || wav.Channels != 1)
            throw new InvalidDataException($"voice {recipe.Name}: sox gave {wav.SampleRate} Hz, {wav.Channels} channels");
        return Dsp.FromPcm16(wav.Samples);
    }

    internal static void Run(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        string err = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {err.Trim()}");
    }
}
