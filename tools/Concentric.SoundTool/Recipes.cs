using System.Text.Json;
using System.Text.Json.Serialization;

namespace Concentric.SoundTool;

/// <summary>Shared output settings of all generated sounds.</summary>
public sealed class OutputSettings
{
    public int SampleRate { get; set; } = 44100;
    /// <summary>No sample may go above this (dBFS).</summary>
    public double PeakCeilingDb { get; set; } = -1.5;
    /// <summary>Loudness of the effects: the loudest 50 ms window's RMS (dBFS).</summary>
    public double EffectLoudnessDb { get; set; } = -16;
    /// <summary>Loudness of the spoken words, same measure.</summary>
    public double VoiceLoudnessDb { get; set; } = -12;
}

/// <summary>One synthesised effect: layers mixed together.</summary>
public sealed class EffectRecipe
{
    public string Name { get; set; } = "";
    public string? Comment { get; set; }
    /// <summary>Total length in seconds.</summary>
    public double Length { get; set; }
    public List<LayerRecipe> Layers { get; set; } = new();
}

/// <summary>One sound source of an effect, with its envelope, pitch sweep and filters.</summary>
public sealed class LayerRecipe
{
    /// <summary>sine, triangle, square, saw, noise or crackle.</summary>
    public string Wave { get; set; } = "sine";
    public double Start { get; set; }
    /// <summary>Seconds; 0 = to the end of the effect.</summary>
    public double Length { get; set; }
    public double Freq { get; set; } = 440;
    /// <summary>Frequency at the end of the sweep; 0 = no sweep.</summary>
    public double FreqEnd { get; set; }
    /// <summary>Seconds the sweep takes; 0 = the layer's length.</summary>
    public double SweepTime { get; set; }
    public double Attack { get; set; } = 0.002;
    public double Hold { get; set; }
    /// <summary>Time constant of the exponential decay after attack and hold; 0 = no decay.</summary>
    public double Decay { get; set; }
    /// <summary>Linear fade at the layer's end, seconds.</summary>
    public double Release { get; set; } = 0.01;
    public double GainDb { get; set; }
    public double Lowpass { get; set; }
    public double Highpass { get; set; }
    public double VibratoHz { get; set; }
    /// <summary>Vibrato depth in semitones.</summary>
    public double VibratoDepth { get; set; }
    /// <summary>Frequency-modulation ratio of a sine carrier (bells); 0 = none.</summary>
    public double FmRatio { get; set; }
    public double FmIndex { get; set; }
    /// <summary>Impulses per second of the crackle wave.</summary>
    public double Density { get; set; } = 200;
    /// <summary>Copies of the layer, each later by Interval and shifted by PitchStep semitones.</summary>
    public int Repeat { get; set; } = 1;
    public double Interval { get; set; }
    public double PitchStep { get; set; }
    public double RepeatGainDb { get; set; }
    public int Seed { get; set; } = 1;
}

/// <summary>One spoken word: espeak-ng voice and text, then a sox chain.</summary>
public sealed class VoiceRecipe
{
    public string Name { get; set; } = "";
    public string Text { get; set; } = "";
    public string Voice { get; set; } = "en-us+Annie";
    /// <summary>Words per minute.</summary>
    public int Speed { get; set; } = 150;
    /// <summary>espeak-ng pitch, 0 to 99.</summary>
    public int Pitch { get; set; } = 60;
    /// <summary>Extra sox effects after the common chain, as separate words.</summary>
    public List<string> Sox { get; set; } = new();
}

public sealed class EffectsFile
{
    public OutputSettings Output { get; set; } = new();
    public List<EffectRecipe> Effects { get; set; } = new();
}

public sealed class VoicesFile
{
    /// <summary>The sox chain every voice goes through, as separate words.</summary>
    public List<string> CommonSox { get; set; } = new();
    public List<VoiceRecipe> Voices { get; set; } = new();
}

public static class RecipeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static T Read<T>(string path) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new InvalidDataException(path + " is empty");
}
