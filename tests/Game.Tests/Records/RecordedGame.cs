using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;
using Oskerfell.Game.Tests.Lane;

namespace Oskerfell.Game.Tests.Records;

/// <summary>
/// One whole game bowled on the real lane by a scripted hand (straight balls and hooks, a nudge, a
/// reset and a hurried machine among them), and the record the lane wrote of it; played once and
/// shared by the tests.
/// </summary>
public sealed class RecordedGame : LaneFixture
{
    private static readonly Lazy<GameRecord> Played = new(() =>
    {
        using var game = new RecordedGame();
        return game.Play();
    });

    private RecordedGame() : base(seed: 31, quickLane: true)
    {
    }

    public static GameRecord Record => Played.Value;

    private GameRecord Play()
    {
        var hand = new GameRandom(5);
        var bowl = 0;
        while (!Manager.IsGameOver)
        {
            RunUntil(() => Ball.SceneObject.ActiveSelf && !Ball.IsBallInPlay || Manager.IsGameOver, 60);
            if (Manager.IsGameOver) break;
            Run(0.5);
            bowl++;
            if (bowl == 3)
            {
                Manager.Reset();
                continue;
            }
            if (bowl == 5) Ball.MoveStartPosition(GameSceneLayout.NudgeStep);
            var speed = hand.Range(6.5f, 9f);
            var spin = hand.Value() < 0.5f ? 0 : -hand.Range(150f, 450f);
            var across = hand.Range(-0.05f, 0.25f);
            Ball.LaunchBall(new Vector3(across, 0, speed) * GameSceneLayout.VelocityFactor, spin);
            Run(0.1);
            if (bowl == 7)
            {
                // A tap while the machine works hurries it on: a game input the record must carry too.
                RunUntil(() => Manager.IsMachineAtWork, 30);
                Manager.HurryLane();
            }
        }
        var recorder = Manager.GetComponent<GameRecorder>()!;
        return recorder.Build(Manager.ScoreKeeper.GetCurrentScore());
    }
}
