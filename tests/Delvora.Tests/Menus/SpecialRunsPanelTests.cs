/*
 * Drives the game-type screen's panel for cave codes and the daily cave, with the date pinned. Its
 * helper loads the real selector scene over stubs of the scenes it can lead to, so starting a run
 * shows as a change of scene name plus values in the store. Calls that start a run are followed by
 * a host step, after which the new scene is checked.
 */
using Delvora.Game;
using Delvora.Game.LevelGen;
using Delvora.Game.Menus;
using Delvora.Game.Runs;
using Delvora.Game.Scenes;

namespace Delvora.Tests.Menus;

public class SpecialRunsPanelTests
{
    /// <summary>
    /// A fixed day keeps the expected texts and the daily seed independent of the clock.
    /// </summary>
    static readonly DateOnly Day = new(2026, 12, 25);

    sealed class Screen : IDisposable
    {
        public readonly MenuFixture Game = new();
        public SpecialRunsPanel Panel = null!;

        /// <summary>
        /// The clock is replaced before the step that follows the load, so the tests see the card
        /// filled in for the pinned day.
        /// </summary>
        public Screen()
        {
            Game.WriteRecord();
            GameTypeSelectorScene.Register(Game.Engine);
            Game.Stub(SceneNames.Jogo);
            Game.Stub(SceneNames.MainMenu);
            Game.Host.Load(SceneNames.GameTypeSelector);
            Panel = Game.Engine.FindObjectOfType<SpecialRunsPanel>()!;
            Panel.today = () => Day;
            Game.Host.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_picker_builds_a_code_with_its_dash_and_go_starts_that_cave()
    {
        using var s = new Screen();
        // The four numbers come back below as the level, the record counter, firstLinha and
        // firstColuna.
        var named = new CaveCode(777, 4, 2, 6);
        s.Panel.openPicker();
        // The dash is left out of the typing because the picker puts it in by itself.
        foreach (char c in named.ToString().Replace("-", ""))
            s.Panel.pick(c);
        s.Panel.pick('Z'); // a ninth character does not fit
        Assert.Equal(named.ToString(), s.Panel.codeInput!.text);
        // Four deletions from eight characters leave the first four, and the dash must go with
        // them.
        s.Panel.deleteChar();
        s.Panel.deleteChar();
        s.Panel.deleteChar();
        s.Panel.deleteChar();
        Assert.Equal(named.ToString()[..4], s.Panel.codeInput.text);
        s.Panel.codeInput.text = named.ToString();
        s.Panel.goCode();
        s.Game.Host.Step();
        Assert.Equal(SceneNames.Jogo, s.Game.Scene);
        Assert.Equal(777, s.Game.Store.getSavedCurrentLevel());
        Assert.Equal(4, s.Game.Store.getSavedRecordCounter());
        Assert.Equal((2, 6), (s.Game.Prefs.GetInt("firstLinha"), s.Game.Prefs.GetInt("firstColuna")));
    }

    [Fact]
    public void A_mistyped_code_says_so_on_the_card_and_stays()
    {
        using var s = new Screen();
        string code = new CaveCode(777, 4, 2, 6).ToString();
        // The last character is swapped for 1 if it is 0 and for 0 otherwise, so the code is
        // certain to differ.
        s.Panel.codeInput!.text = code[..^1] + (code[^1] == '0' ? '1' : '0');
        s.Panel.goCode();
        s.Game.Host.Step();
        Assert.Equal(SceneNames.GameTypeSelector, s.Game.Scene);
        Assert.Contains("typo", s.Panel.messageText!.text);
    }

    [Fact]
    public void The_card_shows_today_and_after_the_counted_run_its_result_and_practice()
    {
        using var s = new Screen();
        Assert.Equal("DEC 25", s.Panel.todayText!.text);
        Assert.Equal(DailyCave.Of(Day).ToString(), s.Panel.statusText!.text);
        // 83.456 seconds is 1 minute and 23.456, shown rounded as 1:23.46. The result is added
        // before openHistory, after which both the card and the list must show it.
        SpecialRuns.Of(s.Game.Engine).History().Add(Day, 3, 83.456f);
        s.Panel.openHistory();
        Assert.Equal("DEC 25  PRACTICE", s.Panel.todayText.text);
        Assert.Equal("cave 3  1:23.46", s.Panel.statusText.text);
        Assert.Equal("2026-12-25  cave 3  1:23.46", s.Panel.historyText!.text);
        Assert.True(s.Panel.historyCard!.activeSelf);

        // A practice run must still use the day's own seed.
        s.Panel.playDaily();
        s.Game.Host.Step();
        Assert.Equal(SceneNames.Jogo, s.Game.Scene);
        Assert.Equal(DailyCave.Seed(Day), s.Game.Store.getSavedCurrentLevel());
    }
}
