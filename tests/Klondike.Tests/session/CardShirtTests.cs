/*
 * Checks the choice of card back, table background and face style in three places at once: the
 * stored preference, the marked thumbnail and the sprite that is shown. Each test builds a table
 * with Create, and the tests about keeping a choice build a second table over the same preference
 * store to stand for a restart. AssertMarked carries the rule shared by both thumbnail lists.
 * Choices are made either by handing a thumbnail's image to Shirts or by clicks at scene
 * positions, and the clicks also bring layers, paging and clipping into play.
 */
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Session;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

public class CardShirtTests
{
    /// <summary>
    /// Walks the whole list, so it shows both that the chosen thumbnail is marked and that its
    /// neighbours are not. The name passed has to belong to the list, because the positive checks
    /// run only on a match.
    /// </summary>
    private static void AssertMarked(List<VisualiseElement> thumbnails, string chosen)
    {
        foreach (var t in thumbnails)
        {
            var animator = t.Owner.GetComponent<Animator>()!;
            if (t.Owner.Name == chosen)
            {
                Assert.True(t.CheckMark.Enabled, chosen);
                Assert.True(animator.Enabled);
                Assert.Equal("Action", animator.LastTrigger);
            }
            else
            {
                Assert.False(t.CheckMark.Enabled, t.Owner.Name);
                Assert.False(animator.Enabled);
                // Switching the animator off in mid-wiggle would freeze a tilt, so the rotation
                // must also be back at exactly 0.
                Assert.Equal(0f, t.Owner.LocalRotation);
            }
        }
    }

    [Fact]
    public void The_first_start_stores_the_defaults_and_marks_their_thumbnails()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs);
        var shirts = f.Table.Shirts;
        Assert.Equal(("back_blue", "green"), (prefs.GetString("CurrentShirt"), prefs.GetString("CurrentBackGround")));
        Assert.True(shirts.ShirtsImage.Count >= 8);
        Assert.True(shirts.BackGroundImages.Count >= 8);
        // Compared as a sequence: the thumbnails must follow the catalogue's order, not merely
        // hold the same names.
        Assert.Equal(PictureCatalogue.CardBacks, shirts.ShirtsImage.Select(t => t.Owner.Name));
        AssertMarked(shirts.ShirtsImage, "back_blue");
        AssertMarked(shirts.BackGroundImages, "green");
        Assert.Equal("Sprites/backgrounds/green", shirts.GameBG.Sprite!.Path);
    }

    [Fact]
    public void A_back_chosen_mid_game_shows_on_every_face_down_card_at_once_and_survives_a_restart()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs);
        f.Driver.Step(0.5f);
        // Wiggling thumbnails stand straight once another one is chosen.
        var night = f.Table.Shirts.ShirtsImage.Single(t => t.Owner.Name == "back_night");
        // Tilts the first thumbnail by hand, as if caught in mid-wiggle. AssertMarked below fails
        // unless choosing another one sets it back to 0.
        f.Table.Shirts.ShirtsImage[0].Owner.LocalRotation = 5;
        f.Table.Shirts.SetShirtForCards(night.VisualImage);
        foreach (var card in f.Logic.CardsArray)
        {
            // Sprite holds the chosen back on face-up cards too, while ShownSprite is what is
            // drawn: the back for status 0, otherwise a face.
            Assert.Equal("back_night", card.BackgroundImage.Sprite!.Name);
            if (card.CardStatus == 0) Assert.Equal("Sprites/cards/back_night", card.BackgroundImage.ShownSprite!.Path);
            else Assert.StartsWith("Sprites/cards/" + "shcd"[card.CardType] switch { 's' => "spade", 'h' => "heart", 'c' => "club", _ => "diamond" }, card.BackgroundImage.ShownSprite!.Path);
        }
        AssertMarked(f.Table.Shirts.ShirtsImage, "back_night");
        var linen = f.Table.Shirts.BackGroundImages.Single(t => t.Owner.Name == "linen");
        f.Table.Shirts.SetBackGround(linen.VisualImage);
        Assert.Equal("Sprites/backgrounds/linen", f.Table.Shirts.GameBG.Sprite!.Path);
        Assert.Equal(("back_night", "linen"), (prefs.GetString("CurrentShirt"), prefs.GetString("CurrentBackGround")));

        // Only the store is handed on, so what the second table shows must have come from the
        // stored names.
        var again = Create(new TableOptions(), prefs);
        Assert.Equal("Sprites/cards/back_night", again.Stock.GetTopCard()!.BackgroundImage.ShownSprite!.Path);
        Assert.Equal("Sprites/backgrounds/linen", again.Table.Shirts.GameBG.Sprite!.Path);
        AssertMarked(again.Table.Shirts.ShirtsImage, "back_night");
    }

    [Fact]
    public void A_stored_name_that_no_thumbnail_has_falls_back_to_the_default_and_stores_it()
    {
        var prefs = ClosedTutorial();
        prefs.SetString("CurrentShirt", "back_of_an_old_version");
        prefs.SetString("CurrentBackGround", "marble");
        var f = Create(new TableOptions(), prefs);
        // The fallback is written back over the unknown names, so the next start reads names that
        // do exist.
        Assert.Equal(("back_blue", "green"), (prefs.GetString("CurrentShirt"), prefs.GetString("CurrentBackGround")));
        Assert.Equal("Sprites/cards/back_blue", f.Stock.GetTopCard()!.BackgroundImage.ShownSprite!.Path);
        Assert.True(f.Log.Contains("The stored card back \"back_of_an_old_version\" is none of the game's"));
        AssertMarked(f.Table.Shirts.ShirtsImage, "back_blue");
    }

    [Fact]
    public void Clicking_a_thumbnail_in_the_chooser_chooses_it_and_the_arrow_pages_on()
    {
        var f = Create();
        // As a player reaches it: settings, then CARDS AND TABLE once settings have gone.
        f.Table.GameManager.OnClickSettingBtn();
        f.Table.GameManager.OnClickChooserBtn();
        // Settings have to leave and the chooser has to come in before any thumbnail is at the
        // place where it is clicked.
        f.Driver.Step(0.5f);
        var pager = f.Table.BackPager;
        Assert.Equal(0, pager.CurrentPage);
        pager.NextScreen();
        f.Driver.Step(1f);
        Assert.Equal(1, pager.CurrentPage);
        // Pages count from 0, so after one NextScreen page 1 is in view, and the thumbnail at
        // index 5 can be clicked there.
        var shown = f.Table.Shirts.ShirtsImage[5];
        f.Driver.Click(At(shown.Owner.Rect));
        Assert.Equal(shown.Owner.Name, f.Table.Shirts.ShirtName);
        // A thumbnail paged out of the view is clipped: a click where it would be does not reach it.
        var hidden = f.Table.Shirts.ShirtsImage[0];
        f.Driver.Click(At(hidden.Owner.Rect));
        Assert.Equal(shown.Owner.Name, f.Table.Shirts.ShirtName);
    }

    [Fact]
    public void The_four_colour_deck_and_large_indices_are_face_styles_kept_as_preferences()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs);
        // As a player reaches it: settings, then CARDS AND TABLE once settings have gone.
        f.Table.GameManager.OnClickSettingBtn();
        f.Table.GameManager.OnClickChooserBtn();
        f.Driver.Step(0.5f);
        // Read before the click, because the test asks only that the number grows when the face
        // style changes, not by how much.
        var version = f.Scene.Faces.Version;
        f.Driver.Click(At(f.Table.Shirts.FourColourToggle!.Owner.Rect));
        Assert.True(f.Scene.Faces.FourColour);
        Assert.True(f.Scene.Faces.Version > version);
        Assert.Equal(1, prefs.GetInt("FourColourDeck", 0));
        var again = Create(new TableOptions(), prefs);
        Assert.True(again.Scene.Faces.FourColour);
        // Only one of the two styles was switched on, so the other must still be off after the
        // restart.
        Assert.False(again.Scene.Faces.LargeIndex);
        Assert.True(again.Table.Shirts.FourColourToggle!.IsOn);
    }
}
