using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Scenes;

/// The pen shop: the top bar (back to play, the board shop, the gems), four pages of pens on a strip that
/// follows the finger, the page dots and arrows, and the two purchase buttons (the next gem pen, 100 gems for
/// a video).
public static class PenShopScene
{
    public const string Name = SceneNames.PenShop;

    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);
        ShopParts.Camera(scene);
        var canvas = ui.Canvas("ShopCanvas");
        var c = canvas.Transform;
        var shop = scene.Create("Shop").AddComponent<Shop>();
        shop.CanvasRT = canvas.RectTransform;

        // The strip and its pages come first, so every button drawn after them sits on top.
        var strip = ui.Node(c, "MainPages", ShopParts.Bottom, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, ShopParts.PageTop), new Vector2(0.5f, 0f));
        strip.AddComponent<ShopPageStrip>().Shop = shop;
        shop.MainPages = strip.RectTransform;
        string[] tierIcons = ["pickups/gem.svg", "ui/icons/video.svg", "ui/icons/video.svg", "boxes/box_closed.svg"];
        for (var p = 0; p < Shop.PageCount; p++)
        {
            var page = ShopParts.Page(ui, strip.Transform, $"Page_{p}", new Vector2(p * RectTransform.CanvasWidth, 0f), tierIcons[p]);
            shop.Pages[p] = page.RectTransform;
        }

        shop.LockedPensButton = art.Sprite(ShopParts.LockedCell);
        shop.RandomUnlockImage = art.Sprite(ShopParts.LitCell);
        var openCell = art.Sprite(ShopParts.OpenCell);
        // The social pen's waiting look is the open cell with its picture faded; a look of its own, so the
        // shop can tell it from the open one.
        shop.InstDisabled = new Sprite(openCell.Path, openCell.Width, openCell.Height);
        for (var i = 0; i < Shop.PenCount; i++)
        {
            var pen = Shop.OpenOrder[i];
            var page = shop.Pages[pen / Shop.PensPerPage]!.Transform;
            var (button, badge) = ShopParts.Cell(ui, page, $"Pen_{pen:00}", Shop.CellPosition(pen), openCell, art.PenPictures[pen], shop.LockedPensButton, shop.RandomUnlockImage, shop.InstDisabled);
            // The badge says what opens the pen: a visit to our page for pen 1, a video for the video pens.
            if (pen == 1) ShopParts.BadgeMark(ui, badge, null, "!");
            else if (pen >= Shop.FirstVideoPen && pen < Shop.FirstBoxPen) ShopParts.BadgeMark(ui, badge, "ui/icons/video.svg", null);
            var index = pen;
            button.OnClick.AddPersistentListener(shop, s => s.ChangePen(index));
            shop.PensButtons[i] = button.GameObject.GetComponent<Image>();
        }
        shop.CurPenFrame = ShopParts.Frame(ui, shop.Pages[0]!.Transform);

        // Back to play and over to the boards, and the gems.
        ShopParts.BackButton(ui, c).OnClick.AddPersistentListener(shop, s => s.ChangeScene(SceneNames.GamePlay));
        Comfort.ComfortScenes.ShopKeys(shop.GameObject, SceneNames.GamePlay);
        ShopParts.SwitchButton(ui, c, "BoardsButton", "ui/icons/boards_palette.svg").OnClick.AddPersistentListener(shop, s => s.ChangeScene(SceneNames.BoardsShop));
        var (gems, gemsAnim) = ShopParts.GemsPill(ui, c);
        shop.GemsCount = gems;
        shop.GemsAnim = gemsAnim;

        // The page dots between the arrows.
        shop.ActivePoint = Palette.Orange;
        shop.NotActivePoint = ShopParts.DotOff;
        for (var p = 0; p < Shop.PageCount; p++)
        {
            var dot = ui.Image(c, $"PagePoint_{p}", "ui/page_dot_on.svg", ShopParts.Bottom, new Vector2((p - 1.5f) * 64f, ShopParts.DotsY), new Vector2(40f, 40f), ShopParts.DotOff);
            dot.RaycastTarget = false;
            shop.PagePoints[p] = dot;
        }
        var left = ui.Button(c, "LeftBut", "ui/buttons/round_blue.svg", ShopParts.Bottom, new Vector2(-250f, ShopParts.DotsY), new Vector2(ShopParts.ArrowSize, ShopParts.ArrowSize), "ui/icons/arrow_left.svg");
        left.OnClick.AddPersistentListener(shop, s => s.MovePages(-1));
        left.GameObject.SetActive(false);
        shop.LeftBut = left.GameObject;
        var right = ui.Button(c, "RightBut", "ui/buttons/round_blue.svg", ShopParts.Bottom, new Vector2(250f, ShopParts.DotsY), new Vector2(ShopParts.ArrowSize, ShopParts.ArrowSize), "ui/icons/arrow_right.svg");
        right.OnClick.AddPersistentListener(shop, s => s.MovePages(1));
        shop.RightBut = right.GameObject;

        // The next gem pen, and 100 gems for a video.
        var (unlock, price) = ShopParts.PriceButton(ui, c, "UnlockButton", new Vector2(-240f, ShopParts.ButtonsY), new Vector2(440f, ShopParts.ButtonHeight), "ui/icons/shop_pen.svg");
        unlock.OnClick.AddPersistentListener(shop, s => s.UnlockButton());
        shop.UnlockButtonGO = unlock.GameObject;
        shop.UnlockPrice = price;
        shop.UnlockButtonGOActive = art.Sprite("ui/buttons/pill_green.svg");
        shop.UnlockButtonGOInactive = art.Sprite("ui/buttons/pill_grey.svg");
        var addGems = ShopParts.GemsForVideoButton(ui, c, new Vector2(240f, ShopParts.ButtonsY), new Vector2(440f, ShopParts.ButtonHeight));
        addGems.OnClick.AddPersistentListener(shop, s => s.AddGemsButtonRV());
        shop.AddGemsButtonGO = addGems.GameObject;

        shop.WinAnimRT = ShopParts.WinAnim(ui, c);
    }
}
