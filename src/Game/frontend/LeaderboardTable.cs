using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The final screen's leaderboard as a table: one line per row under the column titles the scene
/// gives it, rank, player and score in their columns, the player's own line highlighted, and a Watch
/// control on every player's line. The columns are fractions of the table's width: rank up to
/// <see cref="PlayerColumn"/>, player up to <see cref="ScoreColumn"/>, score up to
/// <see cref="WatchColumn"/>, then the Watch control.
/// </summary>
public sealed class LeaderboardTable : Component
{
    public const string OwnRowName = "OwnRow";
    public const string WatchButtonName = "Watch";

    /// <summary>Height of one line, in reference pixels.</summary>
    public float RowHeight = 86;

    /// <summary>Where the first line starts below the top of the table (under the column titles), in reference pixels.</summary>
    public float FirstRowTop = 90;

    public float FontSize = 40;

    public float PlayerColumn = 0.15f;
    public float ScoreColumn = 0.6f;
    public float WatchColumn = 0.78f;

    /// <summary>Called with a line's row when its Watch control is pressed; without it the lines have none.</summary>
    public Action<LeaderboardTableRow>? Watch;

    private readonly List<SceneObject> _lines = new();

    /// <summary>The lines shown, in order (for tests and the built-in player's report).</summary>
    public IReadOnlyList<LeaderboardTableRow> Shown { get; private set; } = [];

    /// <summary>Replaces the lines with <paramref name="rows"/>.</summary>
    public void Show(IReadOnlyList<LeaderboardTableRow> rows)
    {
        foreach (var line in _lines)
            if (!line.IsDestroyed) line.DestroyNow();
        _lines.Clear();
        Shown = rows.ToArray();
        for (var i = 0; i < rows.Count; i++) _lines.Add(AddLine(rows[i], FirstRowTop + i * RowHeight));
    }

    private SceneObject AddLine(LeaderboardTableRow row, float top)
    {
        var line = SceneObject.CreateChild(row.IsOwn ? OwnRowName : "Row");
        line.Add<Panel>(p =>
        {
            p.AnchorMin = Vector2.Zero;
            p.AnchorMax = new Vector2(1, 0);
            p.OffsetMin = new Vector2(10, top);
            p.OffsetMax = new Vector2(-10, top + RowHeight - 8);
            p.Color = row.IsOwn ? Theme.Slime with { W = 0.22f } : Vector4.Zero;
            p.BorderWidth = row.IsOwn ? 3 : 0;
            p.BorderColor = Theme.Slime;
            p.Roundness = 0.4f;
            p.RaycastTarget = false;
        });
        var colour = row.IsOwn ? Theme.Slime : Theme.Bone;
        Cell(line, "Rank", row.Rank, 0, PlayerColumn, HorizontalAlignment.Center, colour);
        Cell(line, "Player", row.Player, PlayerColumn, ScoreColumn, HorizontalAlignment.Left, colour);
        Cell(line, "Score", row.Score, ScoreColumn, WatchColumn, HorizontalAlignment.Right, colour);
        if (Watch is not null && row.PlayerId is not null) WatchButton(line, row);
        return line;
    }

    private void WatchButton(SceneObject line, LeaderboardTableRow row)
    {
        var button = line.CreateChild(WatchButtonName).Add<Button>(b =>
        {
            b.AnchorMin = new Vector2(WatchColumn, 0);
            b.AnchorMax = Vector2.One;
            b.OffsetMin = new Vector2(8, 8);
            b.OffsetMax = new Vector2(-6, -8);
            b.Color = Theme.Slime;
            b.Colors = ThemedWidgets.ControlColors;
            b.Roundness = 0.5f;
        });
        Cell(button.SceneObject, "Label", LanguageFont.Text("leaderboard_watch"), 0, 1, HorizontalAlignment.Center, Theme.Night);
        button.OnClick.Subscribe(() => Watch?.Invoke(row));
    }

    private void Cell(SceneObject line, string name, string text, float from, float to, HorizontalAlignment alignment, Vector4 colour) =>
        line.CreateChild(name).Add<TextLabel>(t =>
        {
            t.AnchorMin = new Vector2(from, 0);
            t.AnchorMax = new Vector2(to, 1);
            t.OffsetMin = new Vector2(16, 4);
            t.OffsetMax = new Vector2(-16, -4);
            t.Text = text;
            t.FontPath = LanguageFont.Current;
            t.FontSize = FontSize;
            t.Color = colour;
            t.Alignment = alignment;
        });
}
