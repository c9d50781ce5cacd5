/*
 * Builds the statistics panel as a layer over the table and hands its labels, rule toggles and
 * chart bars to the StatisticsController. Nothing is calculated here: the figures start as "0" and
 * the chart bars start disabled. A reset takes two steps, a button that shows a confirmation and a
 * second button there that has the controller clear the figures of the rule shown. Compose calls
 * this after GameManager and the controller exist, because the buttons and fields are bound to
 * those objects as the panel is built.
 */
using System.Numerics;
using Klondike.Platform;
using Klondike.Stats;

namespace Klondike.Composition;

/// <summary>The statistics screen: a rule's figures, its streaks, a chart of its recent games, and a reset.</summary>
public sealed partial class TableScene
{
    private void BuildStatisticLayer(SceneObject canvas, StatisticsController stats)
    {
        StatisticLayer = Layer("StatisticLayer", canvas, new Vector2(1000, 680));
        Text("StatisticTitle", StatisticLayer, new Vector3(0, 300, 0), "STATISTICS", 34, Gold, TextAlign.Center, 900);
        // Both toggles share this group, so switching one rule on switches the other off.
        var group = new ToggleGroup();
        StatisticOneToggle = MakeToggle("StatisticOneToggle", StatisticLayer, new Vector3(-130, 240, 0), "DRAW ONE", group);
        StatisticThreeToggle = MakeToggle("StatisticThreeToggle", StatisticLayer, new Vector3(130, 240, 0), "DRAW THREE", group);
        stats._oneDrawRuleToggle = StatisticOneToggle;
        stats._threeDrawRuleToggle = StatisticThreeToggle;
        _scene.Add<StatisticsScreenClock>(StatisticLayer).Statistics = stats;

        // Puts a title and its value on one line and returns the value label, which the controller
        // keeps. Rows step down by 40 from 175, and the value's right edge lies 400 from the
        // title's left edge: "Best win streak" at column 1, row 4 gives x 40 and y 15, with the
        // value ending at 440.
        Label Figure(string title, int column, int row)
        {
            var x = column == 0 ? -440f : 40f;
            var y = 175f - 40f * row;
            Text(title.Replace(" ", "") + "Title", StatisticLayer, new Vector3(x, y, 0), title, 20, Dim, TextAlign.Left, 260);
            return Text(title.Replace(" ", ""), StatisticLayer, new Vector3(x + 400, y, 0), "0", 22, Ink, TextAlign.Right, 140);
        }
        stats.PlayedGamesAmountText = Figure("Games played", 0, 0);
        stats.WonGamesAmountText = Figure("Games won", 0, 1);
        stats.MovesAmountText = Figure("Moves made", 0, 2);
        stats.GameTimeAmountText = Figure("Time playing", 0, 3);
        stats.CurrentStreakText = Figure("Current win streak", 0, 4);
        stats.AverageGameTimeText = Figure("Average time", 1, 0);
        stats.BestGameTimeText = Figure("Best time", 1, 1);
        stats.BestGameMovesText = Figure("Fewest moves", 1, 2);
        stats.AverageScoreAmountText = Figure("Average score", 1, 3);
        stats.BestStreakText = Figure("Best win streak", 1, 4);

        // The last 50 finished games, oldest on the left: a bar a game, as tall as its time, green when won.
        Text("ChartTitle", StatisticLayer, new Vector3(-440, -45, 0), "Last " + StatisticsController.RecentGamesKept + " games (height: time; green: won; blue: won by the demo)", 18, Dim, TextAlign.Left, 600);
        var baseline = -175f;
        stats.ChartHeight = 100;
        var bars = new Image[StatisticsController.RecentGamesKept];
        for (var i = 0; i < bars.Length; i++)
        {
            // With 50 bars the first is centred at -432 and the last at 430.4; a bar 12 wide in a
            // step of 17.6 leaves a gap of 5.6.
            var bar = Picture("ChartBar" + i, StatisticLayer, new Vector3(-440 + 8 + i * 17.6f, baseline, 0), new Vector2(12, 3), "Sprites/ui/bar");
            // The pivot at the bottom edge keeps a bar's foot on the baseline when its height
            // changes.
            bar.Owner.Rect.Pivot = new Vector2(0.5f, 0);
            bar.RaycastTarget = false;
            bar.Enabled = false;
            bars[i] = bar;
        }
        stats.RecentBars = bars;

        stats.GameVersionText = Text("GameVersion", StatisticLayer, new Vector3(-440, -300, 0), "", 16, Dim, TextAlign.Left, 300);
        // The lambda reads ResetConfirm at the click, so it can be written before that object is
        // created below.
        ResetStatisticsButton = MakeButton("ResetStatisticsButton", StatisticLayer, new Vector3(-150, -280, 0), new Vector2(200, 50), "RESET", () => ResetConfirm.SetActive(true));
        StatisticCloseButton = MakeButton("StatisticCloseButton", StatisticLayer, new Vector3(150, -280, 0), new Vector2(200, 50), "CLOSE", GameManager.OnClickStatisticLayerCloseBtn);

        // The confirmation lies over the screen's own buttons, with a blocker of its own.
        ResetConfirm = _scene.Create("ResetConfirm", StatisticLayer);
        ResetConfirm.LocalPosition = Vector3.Zero;
        Blocker(ResetConfirm);
        var panel = Picture("ResetConfirmPanel", ResetConfirm, Vector3.Zero, new Vector2(560, 240), "Sprites/ui/panel");
        panel.RaycastTarget = false;
        Text("ResetConfirmTitle", ResetConfirm, new Vector3(0, 60, 0), "RESET THESE STATISTICS?", 28, Gold, TextAlign.Center, 520);
        Text("ResetConfirmInfo", ResetConfirm, new Vector3(0, 15, 0), "The figures of the rule shown go back to 0.", 19, Dim, TextAlign.Center, 520);
        ResetYesButton = MakeButton("ResetYesButton", ResetConfirm, new Vector3(-110, -65, 0), new Vector2(170, 50), "RESET", () =>
        {
            stats.ResetShownStatistics();
            ResetConfirm.SetActive(false);
        });
        ResetNoButton = MakeButton("ResetNoButton", ResetConfirm, new Vector3(110, -65, 0), new Vector2(170, 50), "KEEP", () => ResetConfirm.SetActive(false));
        ResetConfirm.SetActive(false);

        GameManager._statisticLayer = StatisticLayer;
    }
}
