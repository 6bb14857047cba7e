/*
 * Runs one score object through an unscored finish and then a scored one, reading results from
 * both the game's stats and the host's store.
 */
using BlockDuo.Core;
using BlockDuo.Data;
using BlockDuo.Games.Els1010;

namespace BlockDuo.Tests.Games.Els1010;

/// <summary>The play counters go straight to the store, past its cache: the program's store shows it.</summary>
public sealed class ElsScoreTests : ElsFixture
{
    [Fact]
    public void Finishing_counts_only_games_that_scored_and_writes_directly()
    {
        // With no points added, the key must be absent, not written as 0.
        var score = new ElsScoreData(Game);
        score.FinishGame();
        Assert.Equal(0, Game.Stats._Finished);
        Assert.False(Host.Store.HasKey("_ToolsNum"));

        // The 40 fills the first of seven slots.
        score.AddScore(40);
        score.FinishGame();
        Assert.Equal(1, Game.Stats._Finished);
        Assert.Equal(1, Host.Store.GetIntOr("_ToolsNum"));
        Assert.Equal("[40,0,0,0,0,0,0]", Host.Store.GetStringOr("_ToolsScore7Day"));
        Assert.Equal(0, PlayerPrefsMgr.GetInt("Els1010Score", -1));
    }
}

/// <summary>
/// A missing key reads as -1 or "", which no assertion above expects, so an unwritten value fails
/// the test.
/// </summary>
internal static class StoreReads
{
    public static int GetIntOr(this BlockDuo.Engine.Host.IKeyValueStore store, string key) => store.TryGetInt(key, out var v) ? v : -1;
    public static string GetStringOr(this BlockDuo.Engine.Host.IKeyValueStore store, string key) => store.TryGetString(key, out var v) ? v : "";
}
