namespace Oskerfell.Game.Assets.Audio;

/// <summary>A stateful effect fed one sample at a time that returns only its wet output.</summary>
internal interface IAudioEffect
{
    double Process(double input);
}
