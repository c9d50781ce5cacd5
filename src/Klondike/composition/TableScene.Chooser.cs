/*
 * Builds the chooser layer and hands its parts to the card shirt manager, which gets the picture
 * lists, thumbnails, toggles and background image it works on. BuildChooserLayer makes one paged
 * row for backs and one for tables; PagedRow creates the clipped viewport, pages and arrows, and
 * Thumbnail fills the page slots. A click on a thumbnail passes its own image to the manager.
 * GameManager and CardLogic must already be set, because the close button and the manager are
 * wired to them here.
 */
using System.Numerics;
using Klondike.Platform;
using Klondike.Session;

namespace Klondike.Composition;

/// <summary>The chooser of card backs and table backgrounds: two paged rows of thumbnails, and the face styles.</summary>
public sealed partial class TableScene
{
    /// <summary>
    /// Page count, page index and slot spacing all derive from this, but picture sizes do not: at
    /// 4, an 880-wide page gives 220 per slot, enough for the 180-wide table pictures.
    /// </summary>
    private const int ThumbnailsPerPage = 4;

    private void BuildChooserLayer(SceneObject canvas, CardShirtManager shirts, Image background)
    {
        ChooserLayer = Layer("ChooserLayer", canvas, new Vector2(1100, 690));
        Text("ChooserTitle", ChooserLayer, new Vector3(0, 305, 0), "CARDS AND TABLE", 34, Gold, TextAlign.Center, 1000);

        Text("BacksTitle", ChooserLayer, new Vector3(-440, 255, 0), "CARD BACKS", 20, Dim, TextAlign.Left, 400);
        PagedRow("Backs", new Vector3(0, 150, 0), new Vector2(880, 180), PictureCatalogue.CardBacks.Length, out var backPager, out var backPages);
        BackPager = backPager;
        // Sprites and thumbnails are both added in catalogue order, so an index means the same
        // back in Shirts and in ShirtsImage.
        shirts.Shirts = PictureCatalogue.CardBacks.Select(b => SpriteAt(PictureCatalogue.CardsPath + b)!).ToList();
        shirts.DefaultShirtName = PictureCatalogue.DefaultBack;
        for (var i = 0; i < PictureCatalogue.CardBacks.Length; i++)
        {
            // Quotient picks the page and remainder the slot: back 6 goes to page 1, slot 2. The
            // null sprite gives the thumbnail the panel picture at this point.
            var element = Thumbnail(backPages[i / ThumbnailsPerPage], i % ThumbnailsPerPage, "BackThumbnail" + i, new Vector2(100, 140), null);
            element.VisualImage.Owner.GetComponent<Button>()!.AddListener(() => shirts.SetShirtForCards(element.VisualImage));
            shirts.ShirtsImage.Add(element);
        }

        Text("TablesTitle", ChooserLayer, new Vector3(-440, 35, 0), "TABLE", 20, Dim, TextAlign.Left, 400);
        PagedRow("Tables", new Vector3(0, -60, 0), new Vector2(880, 150), PictureCatalogue.Backgrounds.Length, out var tablePager, out var tablePages);
        TablePager = tablePager;
        shirts.DefaultBackGround = PictureCatalogue.DefaultBackground;
        for (var i = 0; i < PictureCatalogue.Backgrounds.Length; i++)
        {
            var name = PictureCatalogue.Backgrounds[i];
            var element = Thumbnail(tablePages[i / ThumbnailsPerPage], i % ThumbnailsPerPage, name, new Vector2(180, 112), PictureCatalogue.BackgroundsPath + name);
            // The element is declared inside the loop, so each listener keeps its own thumbnail
            // rather than the last one.
            element.VisualImage.Owner.GetComponent<Button>()!.AddListener(() => shirts.SetBackGround(element.VisualImage));
            shirts.BackGroundImages.Add(element);
        }

        shirts.FourColourToggle = MakeToggle("FourColourToggle", ChooserLayer, new Vector3(-130, -200, 0), "FOUR COLOURS", null);
        shirts.LargeIndexToggle = MakeToggle("LargeIndexToggle", ChooserLayer, new Vector3(130, -200, 0), "LARGE INDEX", null);
        ChooserCloseButton = MakeButton("ChooserCloseButton", ChooserLayer, new Vector3(0, -290, 0), new Vector2(200, 54), "BACK", GameManager.OnClickChooserCloseBtn);

        shirts.GameBG = background;
        shirts.CLComponent = CardLogic;
        GameManager._chooserLayer = ChooserLayer;
    }

    /// <summary>A clipped, paged row: a viewport with its pages (as many as the thumbnails need) and the arrows either side.</summary>
    private void PagedRow(string name, Vector3 position, Vector2 size, int thumbnails, out ScrollSnapRect pager, out SceneObject[] pages)
    {
        var viewport = _scene.Create(name + "View", ChooserLayer);
        viewport.LocalPosition = position;
        viewport.Rect.Size = size;
        _scene.Add<RectMask>(viewport);
        var view = _scene.Add<ScrollView>(viewport);
        var content = _scene.Create(name + "Content", viewport);
        view.Content = content.Rect;
        view.Horizontal = true;
        // Rounds up so a part-filled page still counts: 9 backs give 12 / 4 = 3 pages, 8 tables
        // give 11 / 4 = 2.
        var count = (thumbnails + ThumbnailsPerPage - 1) / ThumbnailsPerPage;
        pages = new SceneObject[count];
        for (var p = 0; p < count; p++)
        {
            pages[p] = _scene.Create(name + "Page" + p, content);
            pages[p].Rect.Size = size;
        }
        pager = _scene.Add<ScrollSnapRect>(viewport);
        pager._scrollRectComponent = view;
        var pagerRef = pager;
        // The arrows are children of the layer, not the viewport, so the mask cannot clip them;
        // they sit 45 beyond its edges, at 485 either side for a width of 880.
        pager.RightArrow = PageArrow(name + "Next", position + new Vector3(size.X / 2 + 45, 0, 0), "Sprites/ui/arrow", pagerRef.NextScreen);
        pager.LeftArrow = PageArrow(name + "Previous", position - new Vector3(size.X / 2 + 45, 0, 0), "Sprites/ui/arrow_left", pagerRef.PreviousScreen);
    }

    private SceneObject PageArrow(string name, Vector3 position, string sprite, Action action)
    {
        var arrow = MakeButton(name, ChooserLayer, position, new Vector2(56, 56), "", action);
        arrow.Owner.GetComponent<Image>()!.Sprite = SpriteAt(sprite);
        return arrow.Owner;
    }

    /// <summary>One thumbnail in its place on a page: its picture, its check mark, its wiggle, its button.</summary>
    private VisualiseElement Thumbnail(SceneObject page, int slot, string name, Vector2 size, string? sprite)
    {
        // Centres the slots on the page: with a width of 880, slots 0 to 3 land at -330, -110, 110
        // and 330.
        var x = (slot - (ThumbnailsPerPage - 1) / 2f) * (page.Rect.Size.X / ThumbnailsPerPage);
        var picture = Picture(name, page, new Vector3(x, 0, 0), size, sprite ?? "Sprites/ui/panel");
        _scene.Add<Animator>(picture.Owner);
        // The chooser's loops fetch this button to attach their listeners, so it must be added
        // before returning.
        _scene.Add<Button>(picture.Owner);
        var check = Picture(name + "Check", picture.Owner, new Vector3(size.X / 2 - 14, -size.Y / 2 + 14, 0), new Vector2(30, 30), "Sprites/ui/check");
        // The mark overlaps the picture's lower right corner; taking no raycasts, it leaves clicks
        // there to the thumbnail.
        check.RaycastTarget = false;
        var element = _scene.Add<VisualiseElement>(picture.Owner);
        element.VisualImage = picture;
        element.CheckMark = check;
        check.Enabled = false;
        return element;
    }
}
