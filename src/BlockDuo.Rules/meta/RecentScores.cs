using System.Globalization;
using System.Text;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Meta;

/// <summary>Which game a final score is of.</summary>
public enum ScoreGame { Block, Slide }

/// <summary>
/// The final scores of the last games of both kinds, oldest first, for the statistics chart. Kept in the
/// store as one text, "b120,s340,...": a letter for the game and the score. Entries that do not read are
/// dropped with one log line; the rest stay.
/// </summary>
public static class RecentScores
{
    public const string StoreKey = "RecentFinalScores";
    public const int Kept = 12;

    public static IReadOnlyList<(ScoreGame Game, int Score)> All()
    {
        var text = PlayerPrefsMgr.GetString(StoreKey);
        var list = new List<(ScoreGame, int)>();
        if (text.Length == 0) return list;
        var bad = 0;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            ScoreGame? game = part[0] switch { 'b' => ScoreGame.Block, 's' => ScoreGame.Slide, _ => null };
            if (game != null && int.TryParse(part.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var score))
                list.Add((game.Value, score));
            else bad++;
        }
        if (bad > 0) Platform.Log.Warn($"recent scores: {bad} entries of \"{StoreKey}\" do not read; they are left out");
        return list.Count > Kept ? list.GetRange(list.Count - Kept, Kept) : list;
    }

    /// <summary>Adds the final score of a finished game; a game that scored nothing is not one to show.</summary>
    public static void Add(ScoreGame game, int score)
    {
        if (score <= 0) return;
        var list = new List<(ScoreGame Game, int Score)>(All()) { (game, score) };
        var text = new StringBuilder();
        foreach (var (g, s) in list.Skip(Math.Max(0, list.Count - Kept)))
        {
            if (text.Length > 0) text.Append(',');
            text.Append(g == ScoreGame.Block ? 'b' : 's').Append(s.ToString(CultureInfo.InvariantCulture));
        }
        PlayerPrefsMgr.SetString(StoreKey, text.ToString());
    }
}
