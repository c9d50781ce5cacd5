/*
 * Checks the overlay by rectangles and by place in the draw order, without looking at pixels.
 * FirstStart builds a table with the overlay up, DrawOrder flattens the scene tree into a list
 * where a later entry is painted over an earlier one, and Box, Overlap and Inside compare the
 * objects' bounds. One test holds the dimming against the table's cards, the other holds the
 * overlay's texts against its panel and the cards.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Table;

/// <summary>The first start's how-to-play overlay dims the whole table, and its texts keep clear of every card.</summary>
public class TutorialCoverTests
{
    /// <summary>
    /// Newly made preferences hold no stored state, so the overlay opens by itself; the assert
    /// stops a test early if it is not up after one second.
    /// </summary>
    private static TableFixture FirstStart(DeckRule rule)
    {
        var f = Create(new TableOptions { Rule = rule }, new MemoryPreferences());
        f.Driver.Step(1f);
        Assert.True(f.Table.TutorialLayer.ActiveSelf);
        return f;
    }

    /// <summary>The active objects in the order the backend draws them: each object, then its children.</summary>
    private static List<SceneObject> DrawOrder(SceneObject root)
    {
        var order = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            // An inactive object takes its whole subtree out of the list, so IndexOf gives -1 for
            // anything beneath it.
            if (!o.ActiveSelf) return;
            order.Add(o);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return order;
    }

    private static (Vector2 Min, Vector2 Max) Box(SceneObject o) => (o.Rect.Min, o.Rect.Min + o.Rect.Size);

    /// <summary>
    /// The comparisons are strict: a box that ends at X 100 does not overlap one that starts at X
    /// 100.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The comparisons include the edges, so a box that exactly fills the outer one still counts as
    /// inside.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer)
        => inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void The_dimming_is_drawn_over_every_card_of_the_table_and_covers_each_one(DeckRule rule)
    {
        var f = FirstStart(rule);
        var dim = f.Table.TutorialLayer;
        var image = dim.GetComponent<Image>()!;
        Assert.True(image.Enabled && image.Color.A >= 100, "the table behind the overlay is dimmed");
        var order = DrawOrder(f.Scene.Root);
        var at = order.IndexOf(dim);
        foreach (var card in f.Logic.CardsArray)
        {
            // Cards that are not active must lie within the dimming too; only the draw order check
            // is limited to active ones.
            Assert.True(Inside(Box(card.Owner), Box(dim)), card.Owner.Name + " lies outside the dimming");
            if (card.Owner.ActiveInHierarchy) Assert.True(order.IndexOf(card.Owner) < at, card.Owner.Name + " is drawn over the dimming");
        }
        // The panel and its texts come after the dimming, so they stay bright.
        Assert.True(order.IndexOf(f.Table.TutorialPanel) > at);
        Assert.False(dim.Animator!.Grows);
    }

    [Fact]
    public void Every_text_of_the_overlay_lies_on_its_panel_and_overlaps_no_card()
    {
        var f = FirstStart(DeckRule.ONE_RULE);
        var panel = Box(f.Table.TutorialPanel);
        var texts = f.Table.TutorialLayer.Children.Where(c => c.GetComponent<Label>() != null).ToList();
        // The minimum keeps the loop below from passing on an empty or short list of texts.
        Assert.True(texts.Count >= TableScene.TutorialLines.Length + 2);
        var pictured = f.Table.TutorialLayer.Children.Where(c => c.GetComponent<Image>()?.ShownSprite?.Kind == SpriteKind.Face).ToList();
        Assert.Equal(2, pictured.Count);
        foreach (var text in texts)
        {
            Assert.True(Inside(Box(text), panel), text.Name + " runs off the panel");
            foreach (var card in pictured) Assert.False(Overlap(Box(text), Box(card)), $"{text.Name} runs over {card.Name}");
            // A card of the table is overlapped only where the panel covers it.
            foreach (var card in f.Logic.CardsArray.Where(c => c.Owner.ActiveInHierarchy))
            {
                if (Overlap(Box(text), Box(card.Owner))) Assert.True(Overlap(Box(card.Owner), panel));
            }
        }
    }
}
