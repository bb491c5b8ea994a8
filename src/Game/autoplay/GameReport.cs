using System.Globalization;
using System.Text;
using System.Text.Json;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Autoplay;

/// <summary>One finished game as a single line of JSON: the bowls, the card's marks and totals, and the scores.</summary>
public static class GameReport
{
    /// <param name="game">Number of the game in this run, from 1.</param>
    /// <param name="result">The game as it ended.</param>
    /// <param name="highScore">The best score stored after this game.</param>
    /// <param name="gameSeconds">Game time from the lane's opening to the final screen.</param>
    /// <param name="ballReturns">How often the ball came back for another bowl.</param>
    /// <param name="bowls">The lane's record of each bowl, for the fingerprint of its world at the count.</param>
    public static string Write(int game, int seed, GameResult result, int highScore, double gameSeconds, int ballReturns,
        IReadOnlyList<RecordedBowl> bowls)
    {
        var frames = result.Frames;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("game", game);
            json.WriteNumber("seed", seed);
            json.WriteStartArray("bowls");
            foreach (var frame in frames)
                foreach (var bowl in new[] { frame.FirstBowl, frame.SecondBowl, frame.ThirdBowl })
                    if (bowl is int pins) json.WriteNumberValue(pins);
            json.WriteEndArray();
            json.WriteStartArray("marks");
            foreach (var frame in frames)
            {
                json.WriteStartArray();
                json.WriteStringValue(frame.FirstBowlString());
                json.WriteStringValue(frame.SecondBowlString());
                if (frame.FrameNumber == Frame.LastFrameNumber) json.WriteStringValue(frame.ThirdBowlString());
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteStartArray("totals");
            foreach (var frame in frames) json.WriteStringValue(frame.CumulativeScoreString());
            json.WriteEndArray();
            json.WriteNumber("score", result.Score);
            json.WriteNumber("highScore", highScore);
            json.WriteNumber("gameSeconds", Math.Round(gameSeconds, 3));
            json.WriteNumber("ballReturns", ballReturns);
            json.WriteStartArray("laneHashes");
            foreach (var bowl in bowls) json.WriteStringValue(bowl.WorldHash.ToString("x16", CultureInfo.InvariantCulture));
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
