using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Scenes;

/// The board shop: the top bar (back to play, the pen shop, the gems), the nine boards on one page with the
/// locked ones shown locked, and three buttons: the next board for gems, the star button, and 100 gems for a
/// video.
public static class BoardsShopScene
{
    public const string Name = SceneNames.BoardsShop;

    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);
        ShopParts.Camera(scene);
        var canvas = ui.Canvas("BoardsShopCanvas");
        var c = canvas.Transform;
        var shop = scene.Create("BoardsShop").AddComponent<BoardsShop>();

        var page = ShopParts.Page(ui, c, "Page", ShopParts.SinglePagePosition, "ui/icons/boards_palette.svg");
        shop.LockedPensButton = art.Sprite(ShopParts.LockedCell);
        shop.RandomUnlockImage = art.Sprite(ShopParts.LitCell);
        var openCell = art.Sprite(ShopParts.OpenCell);
        for (var i = 0; i < BoardsShop.BoardCount; i++)
        {
            var board = BoardsShop.OpenOrder[i];
            var (button, _) = ShopParts.Cell(ui, page.Transform, $"Board_{board}", Shop.CellPosition(board), openCell, art.Sprite(ShopParts.BoardFiles[board]), shop.LockedPensButton, shop.RandomUnlockImage);
            button.OnClick.AddPersistentListener(shop, s => s.ChangePen(board));
            shop.PensButtons[i] = button.GameObject.GetComponent<Image>();
        }
        shop.CurPenFrame = ShopParts.Frame(ui, page.Transform);

        ShopParts.BackButton(ui, c).OnClick.AddPersistentListener(shop, s => s.ChangeScene(SceneNames.GamePlay));
        Comfort.ComfortScenes.ShopKeys(shop.GameObject, SceneNames.GamePlay);
        ShopParts.SwitchButton(ui, c, "PensButton", "ui/icons/shop_pen.svg").OnClick.AddPersistentListener(shop, s => s.ChangeScene(SceneNames.PenShop));
        var (gems, gemsAnim) = ShopParts.GemsPill(ui, c);
        shop.GemsCount = gems;
        shop.GemsAnim = gemsAnim;

        // The three buttons stand in a row that closes up around the middle when the purchase button goes
        // (while the stars are ready, and after they opened a board).
        var size = new Vector2(316f, ShopParts.ButtonHeight);
        var row = ui.Node(c, "ButtonRow", ShopParts.Bottom, new Vector2(0f, ShopParts.ButtonsY), new Vector2(RectTransform.CanvasWidth, 0f));
        row.AddComponent<CentredRow>().Spacing = 24f;
        var r = row.Transform;
        var (unlock, price) = ShopParts.PriceButton(ui, r, "UnlockButton", new Vector2(-340f, 0f), size, null);
        unlock.OnClick.AddPersistentListener(shop, s => s.UnlockButton());
        shop.UnlockButtonGO = unlock.GameObject;
        shop.UnlockPrice = price;
        shop.UnlockButtonGOActive = art.Sprite("ui/buttons/pill_green.svg");
        shop.UnlockButtonGOInactive = art.Sprite("ui/buttons/pill_grey.svg");

        // The star button: a star and the count; a badge when the next press opens a board, a check after.
        var star = ui.Button(r, "StarButton", "ui/buttons/pill_blue.svg", ShopParts.Bottom, Vector2.Zero, size);
        star.OnClick.AddPersistentListener(shop, s => s.UnlockButtonRV());
        ui.Image(star.Transform, "Star", "ui/icons/star.svg", ShopParts.Middle, new Vector2(-82f, 6f), new Vector2(80f, 80f)).RaycastTarget = false;
        var count = ui.Text(star.Transform, "RVCount", "0/3", ShopParts.Middle, new Vector2(38f, 7f), new Vector2(160f, 100f), 56, Color.White);
        count.Outline = true;
        var ready = ui.Image(star.Transform, "UnlockButtonBoards", "ui/badge.svg", ShopParts.TopRight, new Vector2(-22f, -18f), new Vector2(64f, 64f));
        ready.RaycastTarget = false;
        ShopParts.BadgeMark(ui, ready.Transform, null, "!");
        ready.GameObject.SetActive(false);
        var done = ui.Image(star.Transform, "UnlockButtonReady", "ui/icons/check_badge.svg", ShopParts.TopRight, new Vector2(-22f, -18f), new Vector2(70f, 70f));
        done.RaycastTarget = false;
        done.GameObject.SetActive(false);
        shop.UnlockButtonGORV = star.GameObject;
        shop.RVCount = count;
        shop.UnlockButtonBoards = ready.GameObject;
        shop.UnlockButtonReady = done.GameObject;
        shop.DefaultButtonGORV = art.Sprite("ui/buttons/pill_blue.svg");
        shop.UnlockedButtonGORV = art.Sprite("ui/buttons/pill_green.svg");

        var addGems = ShopParts.GemsForVideoButton(ui, r, new Vector2(340f, 0f), size);
        addGems.OnClick.AddPersistentListener(shop, s => s.AddGemsButtonRV());
        shop.AddGemsButtonGO = addGems.GameObject;

        shop.WinAnimRT = ShopParts.WinAnim(ui, c);
    }
}
