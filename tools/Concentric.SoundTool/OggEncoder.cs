namespace Concentric.SoundTool;

/// <summary>Compresses a WAV to Ogg Vorbis with Debian's oggenc (package vorbis-tools), repeatably.</summary>
internal static class OggEncoder
{
    /// <summary>Quality 4 (about 128 kbit/s): transparent for the soft pad and bells of the loop.</summary>
    private const string Quality = "4";

    public static void Encode(byte[] wav, string target)
    {
        var source = Path.Combine(Path.GetTempPath(), $"concentric-ogg-{Environment.ProcessId}.wav");
        File.WriteAllBytes(source, wav);
        try
        {
            // A fixed stream serial number and no comments beyond the encoder's own, so the same input gives the same bytes.
            VoiceMaker.Run("oggenc", ["--quiet", "-q", Quality, "--serial", "1", "-o", target, source]);
        }
        finally
        {
            File.Delete(source);
        }
    }
}
