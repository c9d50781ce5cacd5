/*
 * Checks how a card's number gives its suit, rank, colour and picture, and which sprite it shows
 * face up, face down or when a picture is missing. CardStatus chooses between face and back in
 * GetTexture, and UpdateCardImg puts the choice on the image.
 */
using Klondike.Session;

namespace Klondike.Tests.Cards;

public class CardTests
{
    /// <summary>
    /// A number is suit x 13 + rank - 1: 24 = 1 x 13 + 11 gives suit 1, rank 12. Suits 0 and 2 have
    /// colour 0, suits 1 and 3 colour 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, "spade1")]
    [InlineData(12, 0, 13, 0, "spade13")]
    [InlineData(13, 1, 1, 1, "heart1")]
    [InlineData(24, 1, 12, 1, "heart12")]
    [InlineData(35, 2, 10, 0, "club10")]
    [InlineData(38, 2, 13, 0, "club13")]
    [InlineData(39, 3, 1, 1, "diamond1")]
    [InlineData(51, 3, 13, 1, "diamond13")]
    public void Identity_gives_suit_rank_colour_and_face_name(int number, int type, int rank, int color, string face)
    {
        var f = TableFixture.Create();
        var card = f.Logic.CardsArray[0];
        // Set face up first, so the status 0 expected below proves that InitWithNumber turns the
        // card face down.
        card.CardStatus = 1;
        card.InitWithNumber(number);

        Assert.Equal((type, rank, color, 0), (card.CardType, card.Number, card.CardColor, card.CardStatus));
        Assert.Equal(f.Table.Shirts.DefaultShirtName, card.BackgroundImage.ShownSprite!.Name);
        card.CardStatus = 1;
        // Face up, the card ignores the back's name it is given and answers with its own face.
        Assert.Equal(face, card.GetTexture("any_back"));
        card.UpdateCardImg();
        Assert.Equal("Sprites/cards/" + face, card.BackgroundImage.ShownSprite!.Path);
    }

    [Fact]
    public void A_face_down_card_asks_for_the_back_and_follows_a_new_back()
    {
        var f = TableFixture.Create();
        var down = f.Stock.GetTopCard()!;
        var up = f.Column(0).GetTopCard()!;
        Assert.Equal("back_x", down.GetTexture("back_x"));

        // The chooser tells every card of the new back.
        var red = f.Table.Shirts.ShirtsImage.Single(t => t.Owner.Name == "back_red");
        f.Table.Shirts.SetShirtForCards(red.VisualImage);
        Assert.Equal("back_red", down.BackgroundImage.ShownSprite!.Name);
        // The face-up card is told of the new back too, but must go on showing its face.
        Assert.Equal(up.GetTexture(""), up.BackgroundImage.ShownSprite!.Name);
    }

    [Fact]
    public void A_picture_that_does_not_exist_falls_back_to_the_base_sprite()
    {
        var f = TableFixture.Create();
        var card = f.Column(0).GetTopCard()!;
        card.SetBackgroundImg("no_such_picture");
        Assert.Null(card.BackgroundImage.OverrideSprite);
        // The base sprite is the default back, so even this face-up card shows a back when its
        // picture is not found.
        Assert.Equal(f.Table.Shirts.DefaultShirtName, card.BackgroundImage.ShownSprite!.Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Suit_name_outside_the_four_suits_is_empty(int type)
    {
        var f = TableFixture.Create();
        var card = f.Logic.CardsArray[0];
        // Sets the suit directly, as the test needs the values just outside 0 to 3.
        card.CardType = type;
        Assert.Equal("", card.GetTypeName());
    }
}
