using Klondike.Desktop;
using Raylib_cs;

namespace Klondike.Benchmarks;

/// <summary>
/// Frame CPU while every card of a deal is in the air (gliding from the stock and turning over), in blocks that
/// alternate with the bare Raylib loop drawing 52 card textures, and the managed bytes allocated per such frame.
/// </summary>
public static class DealFlightHarness
{
    public static (double deal, double bare, double bytesPerFrame, double flying) Run(CardArt art, SceneRenderer renderer, int frames)
    {
        var table = BenchTable.Create();
        var scene = table.Scene;
        var motion = table.Motion;
        var stock = table.CardLogic.PackDeck;
        var back = stock.GetTopCard()!.BackgroundImage.ShownSprite;
        const int rounds = 4;
        var block = Math.Max(30, frames / rounds);
        var dealSamples = new List<double>(block * rounds);
        var bareMedians = new List<double>(rounds);
        long allocated = 0;
        long flyingSum = 0;
        // Two seconds of deals first, outside the measure: the start-up's one-off work (the live line's first
        // verdict, texts laid out once) is not a steady frame's.
        for (var f = 0; f < 120; f++) DealFrame(renderer, scene, motion, stock.Position, back);
        for (var r = 0; r < rounds; r++)
        {
            bareMedians.Add(FrameHarness.BareLoop(art, block));
            // A warm-up launch outside the measured frames, then every card of the deal is sent off again
            // from the stock each time the last of them lands, so every measured frame has the whole deal in the air.
            motion.LaunchFrom(stock.Position, back, 0f);
            scene.Tick(1f / 60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < block; f++)
            {
                var start = CpuClock.ProcessSeconds();
                DealFrame(renderer, scene, motion, stock.Position, back);
                dealSamples.Add(CpuClock.ProcessSeconds() - start);
                flyingSum += Flying(table);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var flying = flyingSum / (double)dealSamples.Count;
        // The measure is of a deal in flight: the 28 column cards are drawn away from their places on average.
        if (flying < 20) throw new InvalidOperationException($"only {flying:0.#} cards were in flight on average");
        return (FrameHarness.Median(dealSamples), FrameHarness.Median(bareMedians), allocated / (double)dealSamples.Count, flying);
    }

    private static void DealFrame(SceneRenderer renderer, Klondike.Platform.Scene scene, Klondike.Platform.ViewMotion motion, System.Numerics.Vector3 stock, Klondike.Platform.Sprite? back)
    {
        if (!motion.IsBusy) motion.LaunchFrom(stock, back, 0f);
        scene.Tick(1f / 60);
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Raylib.EndDrawing();
    }

    private static int Flying(Klondike.Composition.TableScene table)
    {
        var n = 0;
        foreach (var card in table.CardLogic.CardsArray)
        {
            if (card.Owner.ViewPlaced) n++;
        }
        return n;
    }
}
