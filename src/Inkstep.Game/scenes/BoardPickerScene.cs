using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Scenes;

/// The board picker: the top bar (back to play, the pen shop, the gems), a grid that shows the open boards,
/// the purchase slot where the next board will appear, and a video button that opens the next board.
public static class BoardPickerScene
{
    public const string Name = SceneNames.BoardPicker;

    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);
        ShopParts.Camera(scene);
        var canvas = ui.Canvas("BoardPickerCanvas");
        var c = canvas.Transform;
        var picker = scene.Create("BoardPicker").AddComponent<BulletsCustomizeSceneManager>();

        var page = ShopParts.Page(ui, c, "Page", ShopParts.SinglePagePosition, "ui/icons/boards_palette.svg");
        var p = page.Transform;
        var openCell = art.Sprite(ShopParts.OpenCell);
        for (var board = 0; board < BulletsCustomizeSceneManager.BoardCount; board++)
        {
            // The grid holds the boards in their opening order, so the open ones fill it from the first slot.
            var slot = Array.IndexOf(BoardsShop.OpenOrder, board);
            var (button, _) = ShopParts.Cell(ui, p, $"Board_{board}", Shop.CellPosition(slot), openCell, art.Sprite(ShopParts.BoardFiles[board]), null, null);
            var index = board;
            button.OnClick.AddPersistentListener(picker, m => m.ChangePen(index));
            picker.BoardsButtons[board] = button.GameObject.GetComponent<Image>();
        }

        // The purchase slot: gold when the gems suffice, locked grey otherwise, with the price on a tag.
        var buy = ui.Button(p, "UnlockButton", ShopParts.LitCell, ShopParts.Top, Vector2.Zero, ShopParts.CellSize);
        buy.OnClick.AddPersistentListener(picker, m => m.UnlockButtonRV());
        var tag = ui.Image(buy.Transform, "PriceTag", "ui/price_tag.svg", ShopParts.Middle, new Vector2(0f, -33f), new Vector2(70f, 30.2f));
        tag.RaycastTarget = false;
        ui.Image(tag.Transform, "Gem", "pickups/gem.svg", ShopParts.Middle, new Vector2(-20f, 3.5f), new Vector2(17f, 17f)).RaycastTarget = false;
        picker.PriceText = ShopParts.Crisp(ui.Text(tag.Transform, "Price", "", ShopParts.Middle, new Vector2(9f, 4f), new Vector2(40f, 20f), 14, Palette.Ink));
        picker.UnlockButtonGO = buy.GameObject;
        picker.ActiveBut = art.Sprite(ShopParts.LitCell);
        picker.InActiveBut = art.Sprite(ShopParts.LockedCell);
        picker.CurBoardFrame = ShopParts.Frame(ui, p);

        ShopParts.BackButton(ui, c).OnClick.AddPersistentListener(picker, m => m.ChangeScene(SceneNames.GamePlay));
        Comfort.ComfortScenes.ShopKeys(picker.GameObject, SceneNames.GamePlay);
        ShopParts.SwitchButton(ui, c, "PensButton", "ui/icons/shop_pen.svg").OnClick.AddPersistentListener(picker, m => m.ChangeScene(SceneNames.PenShop));
        var (coins, _) = ShopParts.GemsPill(ui, c);
        picker.CoinsText = coins;

        // The next board for a video.
        var video = ui.Button(c, "BoardVideoButton", "ui/buttons/pill_orange.svg", ShopParts.Bottom, new Vector2(0f, ShopParts.ButtonsY), new Vector2(440f, ShopParts.ButtonHeight));
        ui.Image(video.Transform, "Video", "ui/icons/video.svg", ShopParts.Middle, new Vector2(-80f, 6f), new Vector2(84f, 84f)).RaycastTarget = false;
        ui.Image(video.Transform, "Board", "ui/icons/boards_palette.svg", ShopParts.Middle, new Vector2(70f, 6f), new Vector2(84f, 84f)).RaycastTarget = false;
        video.OnClick.AddPersistentListener(picker, m => m.BoardVideoButton());
        picker.BoardVideoButtonGO = video.GameObject;
    }
}
