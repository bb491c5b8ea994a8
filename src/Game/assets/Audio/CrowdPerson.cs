using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// One spectator in the crowd: a throat size and a speaking pitch drawn at random, so a crowd
/// of them is a spread of men's and women's voices, each a little off from the next.
/// </summary>
internal readonly record struct CrowdPerson(double ThroatScale, double BasePitch)
{
    public static CrowdPerson Draw(GameRandom random)
    {
        bool higherVoice = random.NextDouble() < 0.45;
        return higherVoice
            ? new CrowdPerson(random.Range(1.12, 1.26), random.Range(210.0, 290.0))
            : new CrowdPerson(random.Range(0.94, 1.06), random.Range(110.0, 160.0));
    }
}
