using System.Diagnostics;
using System.Globalization;
using Concentric.Desktop.Audio;
using Concentric.Engine.Audio;

// Plays one sound file through the desktop audio device at a given moment, for the recording test: a WAV
// held in memory, or an Ogg Vorbis file streamed and looped as the game plays its music (the loop below
// stands for the window's frames, which hand the stream its buffers).
// Usage: probe <wav|ogg> <start seconds> <end seconds> [pitch]
// Prints "audible True|False" once the device is open and "played <seconds>" when the clip starts,
// both measured from the moment the device opened.
var inv = CultureInfo.InvariantCulture;
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: probe <wav> <start seconds> <end seconds> [pitch]");
    return 2;
}
var name = Path.GetFileNameWithoutExtension(args[0]);
var streamed = args[0].EndsWith(".ogg", StringComparison.Ordinal);
AudioClip clip;
if (streamed)
{
    var (rate, channels, frames) = OggVorbisFile.ReadInfo(args[0]);
    clip = new AudioClip(name, rate, channels, frames, () => OggVorbisFile.Open(args[0]));
}
else
{
    clip = AudioClip.FromWav(name, File.ReadAllBytes(args[0]));
}
double start = double.Parse(args[1], inv), end = double.Parse(args[2], inv);
float pitch = args.Length > 3 ? float.Parse(args[3], inv) : 1f;

var device = MonoGameAudioDevice.Open();
var clock = Stopwatch.StartNew();
Console.WriteLine("audible " + device.IsAudible);
var voice = device.CreateVoice("probe");
voice.Clip = clip;
voice.Volume = 1f;
voice.Pitch = pitch;
voice.Loop = streamed;
void Frame()
{
    Microsoft.Xna.Framework.FrameworkDispatcher.Update();
    device.AfterFrame();
}
while (clock.Elapsed.TotalSeconds < start) { Frame(); Thread.Sleep(1); }
voice.Play();
Console.WriteLine("played " + clock.Elapsed.TotalSeconds.ToString("0.0000", inv));
while (clock.Elapsed.TotalSeconds < end) { Frame(); Thread.Sleep(5); }
Console.WriteLine("playing " + voice.IsPlaying);
return 0;
