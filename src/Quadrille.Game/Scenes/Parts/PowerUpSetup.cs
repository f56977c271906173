/*
 * Assembles everything the boosters need in a game scene, in three separate steps. AddInput
 * appends the two tap actions to an action set, AddPools registers the three particle effects with
 * a pooler, and Build makes the canvases, buttons, screens, purchase popup and spotlight and
 * returns the main components as PowerUpParts. Inside Build, Booster makes a round button with its
 * component, Set fills in its values, and TargetScreen or ConfirmScreen supplies its screen. The
 * pieces are joined by assigning fields, so a component works only with what is stored in it here.
 * The class holds constants and prefab recipes but no scene state.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.UI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>What <see cref="PowerUpSetup.Build"/> put into a game scene.</summary>
public sealed record PowerUpParts(
    Bomb Bomb,
    HVExplode Fireworks,
    Shuffle Shuffle,
    Undo Undo,
    PowerUpPanelController Panel,
    PowerUpPurchasePopupController Purchase,
    MaskController Mask)
{
    /// <summary>The boosters in row order, left to right.</summary>
    public IReadOnlyList<PowerUp> All => [Bomb, Fireworks, Shuffle, Undo];
}

/// <summary>
/// The boosters' part of a game scene: the row of four round buttons under the offered shapes, each booster's own
/// screen, the purchase popup, the spotlight overlay, the boosters' effects and their two tap actions. Canvas units of
/// the 1080×1920 reference, y up.
/// </summary>
public static class PowerUpSetup
{
    // ---- canvases: over the header and the floating numbers, under the level end, the revive and the video ----
    public const int MaskSortingOrder = 26;
    /// <summary>
    /// Over the spotlight at 26, so the row of buttons is not darkened by the overlay.
    /// </summary>
    public const int RowSortingOrder = 28;
    /// <summary>
    /// Over the row, so a booster's card covers the buttons, and over the hard-level splash at 29.
    /// </summary>
    public const int ScreenSortingOrder = 30;
    /// <summary>
    /// Over the row and all booster screens, but still under the hard-level popup at 58.
    /// </summary>
    public const int PurchaseSortingOrder = 45;

    // ---- the four boosters, as the editor sets them ----
    public const string BombTag = "Bomb";
    public const string FireworksTag = "HVExplode";
    public const string ShuffleTag = "Shuffle";
    public const string UndoTag = "Undo";
    /// <summary>
    /// Prices in coins, copied to each booster by Set; the purchase popup's price label starts
    /// empty, so no price is written into the layout.
    /// </summary>
    public const int BombCost = 150;
    public const int FireworksCost = 200;
    public const int ShuffleCost = 100;
    public const int UndoCost = 100;
    /// <summary>
    /// Copied to powerUpOpenLevel. Shuffle and undo have the lowest value, 1, then come the bomb at
    /// 2 and the fireworks at 3.
    /// </summary>
    public const int BombOpenLevel = 2;
    public const int FireworksOpenLevel = 3;
    public const int ShuffleOpenLevel = 1;
    public const int UndoOpenLevel = 1;

    public const string BombSpriteId = "powerup_bomb";
    public const string FireworksSpriteId = "powerup_fireworks";
    public const string ShuffleSpriteId = "powerup_shuffle";
    public const string UndoSpriteId = "powerup_undo";
    public const string LockSpriteId = "powerup_lock";
    public const string PlusSpriteId = "powerup_plus";
    public const string CoinSpriteId = "powerup_coin";
    public const string HaloSpriteId = "powerup_halo";
    public const string CircleSpriteId = "circle";
    public const string ParticleSpriteId = "particle";

    // ---- the row ----
    public const float ButtonSize = 160f;
    /// <summary>
    /// Distance between button centres, not the gap: with buttons 160 wide, 60 units stay free
    /// between neighbours.
    /// </summary>
    public const float ButtonSpacing = 220f;
    public const float IconSize = 104f;
    public const float BadgeSize = 60f;
    public const float BadgeFontSize = 36f;
    public const float LockFontSize = 32f;
    /// <summary>
    /// Four buttons span 3 × 220 + 160 = 820 units, so a width of 840 leaves 10 at each end. A
    /// change to the button size or spacing has to be carried over here by hand.
    /// </summary>
    public static readonly Vector2 RowSize = new(840f, 200f);

    // ---- texts of the booster screens ----
    public const string BombHint = "Tap a cell to drop the bomb";
    public const string FireworksHint = "Tap a cell to clear its row and column";
    /// <summary>
    /// Serves twice on the confirm screen, as the card's heading and as the caption of its confirm
    /// button; the undo title does the same.
    /// </summary>
    public const string ShuffleTitle = "SHUFFLE";
    public const string ShuffleText = "Swap the offered shapes for three new ones.";
    public const string UndoTitle = "UNDO";
    public const string UndoText = "Take back the shape you placed last.";
    public const string CloseCaption = "X";
    /// <summary>
    /// Caption only. Build passes no amount to the popup's controller, so this text and the one for
    /// the video have to agree with what the controller really gives.
    /// </summary>
    public const string CoinCountCaption = "×3";
    public const string VideoCountCaption = "×1";
    public const string VideoCaption = "WATCH VIDEO";

    // ---- effects ----
    public const int BombExplodePoolSize = 2;
    /// <summary>
    /// With a size of 2, two blasts can play at once before an object has to be used again.
    /// </summary>
    public const int ArrowExplodePoolSize = 2;
    public const int ShufflePoolSize = 2;

    public static readonly Color Face = Color.FromBytes(0x2B, 0x33, 0x50);
    /// <summary>
    /// Besides the rim under each button, this colours the caption on the green confirm button, so
    /// a lighter value would also change that text.
    /// </summary>
    public static readonly Color FaceLip = Color.FromBytes(0x12, 0x15, 0x24);
    public static readonly Color Bubble = Color.FromBytes(0x6A, 0x74, 0x98);
    public static readonly Color Badge = Color.FromBytes(0xF2, 0x55, 0x6A);
    public static readonly Color LockShade = Color.FromBytes(0x14, 0x17, 0x26).WithAlpha(0.78f);
    public static readonly Color Mist = Color.FromBytes(0xB8, 0xC0, 0xD8);
    /// <summary>
    /// Stored opaque; BuildMask starts the overlay from it with alpha 0.
    /// </summary>
    public static readonly Color Overlay = Color.FromBytes(0x05, 0x06, 0x0C);
    public static readonly Color Dim = Color.FromBytes(0x0B, 0x0D, 0x18).WithAlpha(0.86f);
    /// <summary>
    /// The panel colour of the hint pill, the confirm cards and the purchase popup, not a card
    /// element.
    /// </summary>
    public static readonly Color Card = Color.FromBytes(0x2B, 0x32, 0x50);
    public static readonly Color Slate = Color.FromBytes(0x22, 0x28, 0x42);
    /// <summary>
    /// The lip colours are the darker partners of the button faces: ChunkyButton receives face and
    /// lip as a pair.
    /// </summary>
    public static readonly Color SlateLip = Color.FromBytes(0x17, 0x1B, 0x2E);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD1, 0x5C);
    public static readonly Color GoldLip = Color.FromBytes(0xD9, 0x9A, 0x2B);
    public static readonly Color Ink = Color.FromBytes(0x3A, 0x24, 0x08);
    public static readonly Color GreenLip = Color.FromBytes(0x2E, 0x8F, 0x4E);

    /// <summary>The action set with the boosters' two taps on the board added after the board's own actions.</summary>
    public static PlayerInput AddInput(PlayerInput input)
    {
        // After "Click": a tap that cancels a booster gives the board back its press only from the next one.
        input.Add(new InputAction(Bomb.TapActionName, InputBinding.PointerButton));
        // Bound to the same pointer button as the bomb's tap, so a press reaches both actions and
        // the booster code has to tell which one is meant.
        input.Add(new InputAction(HVExplode.TapActionName, InputBinding.PointerButton));
        // The very set that was passed in, changed in place and returned so that the call can be
        // chained.
        return input;
    }

    /// <summary>Adds the boosters' effects to the scene's pooler.</summary>
    public static void AddPools(ObjectPooler pooler)
    {
        // The prefab's name doubles as the pool's tag, so the effects are fetched by the tag
        // constants on Bomb, HVExplode and Shuffle. Initial and maximum size are equal, which
        // makes the pool full from the start: with size 2, a third request gets the first object
        // again, even if it is still playing.
        void Add(Prefab prefab, int size) => pooler.pools.Add(new Pool { Tag = prefab.Name, Prefab = prefab, InitialSize = size, MaxSize = size });
        Add(BombExplode, BombExplodePoolSize);
        Add(ArrowExplode, ArrowExplodePoolSize);
        Add(ShuffleParticle, ShufflePoolSize);
    }

    /// <summary>
    /// Makes the parts and links them in dependency order: the row before the boosters that sit in
    /// it, the screen canvas before their screens, and the boosters and popup before the key
    /// handler that refers to them.
    /// </summary>
    public static PowerUpParts Build()
    {
        var mask = BuildMask();

        var rowCanvas = UiFactory.Canvas("PowerUpCanvas", RowSortingOrder);
        var panelRoot = UiFactory.Stretched(rowCanvas.Transform, "PowerUpPanel");
        var panel = panelRoot.GameObject.AddComponent<PowerUpPanelController>();
        // A starting place only: 200 × 3 = 600 units below the centre. PowerUpRowPlacement is
        // given the row, its canvas and its size to position it.
        var row = UiFactory.Element(panelRoot.Transform, "PowerUps", new Vector2(0.5f, 0.5f), RowSize,
            new Vector2(0f, -RowSize.Y * 3f));
        panel.row = row.GameObject;
        var placement = panelRoot.GameObject.AddComponent<PowerUpRowPlacement>();
        placement.row = row;
        placement.canvas = rowCanvas;
        placement.rowSize = RowSize;

        // One canvas carries all four booster screens. Each is switched off when made, so nothing
        // covers the board at first.
        var screenCanvas = UiFactory.Canvas("PowerUpScreenCanvas", ScreenSortingOrder);

        var bomb = Booster<Bomb>(row, 0, Bomb.TapActionName, BombSpriteId);
        Set(bomb, PowerUp.BombName, BombTag, BombCost, BombOpenLevel, useAfterPurchase: true, AudioName.Bomb);
        // The out argument writes straight into the booster's field, so the screen and its close
        // button are stored in a single step.
        bomb.screen = TargetScreen(screenCanvas, "BombScreen", BombHint, out bomb.closeButton);

        var fireworks = Booster<HVExplode>(row, 1, PowerUp.FireworksName, FireworksSpriteId);
        Set(fireworks, PowerUp.FireworksName, FireworksTag, FireworksCost, FireworksOpenLevel, useAfterPurchase: true, AudioName.HVExplode);
        fireworks.screen = TargetScreen(screenCanvas, "FireworksScreen", FireworksHint, out fireworks.closeButton);

        var shuffle = Booster<Shuffle>(row, 2, PowerUp.ShuffleName, ShuffleSpriteId);
        // The only booster with useAfterPurchase false; the other three pass true. Like undo, it
        // has AudioName.None for its sound.
        Set(shuffle, PowerUp.ShuffleName, ShuffleTag, ShuffleCost, ShuffleOpenLevel, useAfterPurchase: false, AudioName.None);
        shuffle.screen = ConfirmScreen(screenCanvas, "ShuffleScreen", ShuffleSpriteId, ShuffleTitle, ShuffleText,
            out shuffle.closeButton, out shuffle.shuffleButton);

        var undo = Booster<Undo>(row, 3, PowerUp.UndoName, UndoSpriteId);
        Set(undo, PowerUp.UndoName, UndoTag, UndoCost, UndoOpenLevel, useAfterPurchase: true, AudioName.None);
        undo.screen = ConfirmScreen(screenCanvas, "UndoScreen", UndoSpriteId, UndoTitle, UndoText,
            out undo.closeButton, out undo.undoButton);

        // Kept in row order, left to right, the same order that PowerUpParts.All gives.
        PowerUp[] boosters = [bomb, fireworks, shuffle, undo];
        // Each booster holds the whole row, not just its own button, so switching this object off
        // hides all four.
        foreach (var booster in boosters) booster.powerUps = row.GameObject;

        var purchase = BuildPurchasePopup();
        var keys = panelRoot.GameObject.AddComponent<PowerUpKeys>();
        keys.powerUps = [.. boosters];
        keys.purchasePopup = purchase;
        return new PowerUpParts(bomb, fireworks, shuffle, undo, panel, purchase, mask);
    }

    // ---- one round button ----

    private static T Booster<T>(RectTransform row, int index, string name, string iconId) where T : PowerUp, new()
    {
        // Centres four buttons on the row: 1.5 is the middle of the indexes 0 to 3, so x becomes
        // -330, -110, 110 and 330. An index outside that range would land outside the row.
        var x = (index - 1.5f) * ButtonSpacing;
        var holder = UiFactory.Element(row.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(ButtonSize), new Vector2(x, 0f));
        // The type parameter lets one method build every button and still return the concrete
        // type, so Build can fill fields such as shuffleButton without a cast.
        var booster = holder.GameObject.AddComponent<T>();
        booster.canvasGroup = holder.GameObject.AddComponent<CanvasGroup>();

        // At 240 units across, the halo reaches 120 from the centre. The next button begins at 220
        // - 80 = 140, so neighbouring buttons stay uncovered.
        var halo = UiFactory.Element(holder.Transform, "Selected", new Vector2(0.5f), new Vector2(ButtonSize * 1.5f));
        UiFactory.Image(halo, HaloSpriteId, ThemeContent.Green);
        halo.GameObject.AddComponent<UiPulse>();
        // Off from the start, so no booster looks selected before its component switches the halo
        // on.
        halo.GameObject.SetActive(false);
        booster.selectParticle = halo.GameObject;

        // The same disc as the face, moved 8 units down and made before it, so only a thin dark
        // rim shows below.
        UiFactory.Image(UiFactory.Element(holder.Transform, "Lip", new Vector2(0.5f), new Vector2(ButtonSize), new Vector2(0f, -8f)),
            CircleSpriteId, FaceLip);
        var face = UiFactory.Element(holder.Transform, "Face", new Vector2(0.5f), new Vector2(ButtonSize));
        // The one image on the button that asks for raycasts; the icon, lock and badge above it do
        // not, so they leave the press to the face.
        var faceImage = UiFactory.Image(face, CircleSpriteId, Face, raycastTarget: true);
        UiFactory.Image(UiFactory.Element(face.Transform, "Light", new Vector2(0.5f, 0.8f), new Vector2(ButtonSize * 0.56f, ButtonSize * 0.2f)),
            CircleSpriteId, Color.White.WithAlpha(0.07f));
        // The button component goes on the holder, while its target graphic is the face, so the
        // tint meant for the button falls on the face and not on the whole stack.
        booster.button = ScreenLook.Pressable(holder);
        booster.button.TargetGraphic = faceImage;

        var bubble = UiFactory.Element(holder.Transform, "Bubble", new Vector2(0.5f), new Vector2(ButtonSize * 0.9f));
        // Opaque: the bubble fades in to full alpha.
        booster.bubbleIcon = UiFactory.Image(bubble, HaloSpriteId, Bubble);

        var icon = UiFactory.Element(holder.Transform, "Icon", new Vector2(0.5f), new Vector2(IconSize));
        booster.icon = UiFactory.Image(icon, iconId, Color.White);
        // Keeps the icon's own proportions inside the square of 104 units, whatever the shape of
        // the picture.
        booster.icon.PreserveAspect = true;

        var pop = UiFactory.Element(holder.Transform, "BubblePop", new Vector2(0.5f), new Vector2(10f));
        // Ten small pieces thrown in all directions without gravity. At a steady 360 units per
        // second for 0.45 seconds the fastest travel 162 units, about twice the button's radius of
        // 80.
        var burst = pop.GameObject.AddComponent<UiBurst>();
        burst.count = 10;
        burst.spriteIds = [CircleSpriteId];
        burst.colors = [Color.White.WithAlpha(0.7f), ThemeContent.Green.WithAlpha(0.8f)];
        burst.pieceSize = new Vector2(16f);
        burst.speed = new Vector2(160f, 360f);
        burst.spreadDegrees = 360f;
        burst.gravity = 0f;
        burst.lifetime = 0.45f;
        // Off until the bubble pops: a burst draws its pieces from the game's generator each time it is switched on.
        pop.GameObject.SetActive(false);
        booster.bubblePopParticle = pop.GameObject;

        // Laid over the icon, so its shade darkens the whole button. The padlock sits 16 units
        // above the centre and the level text about 42 below, which keeps them apart.
        var locked = UiFactory.Element(holder.Transform, "Lock", new Vector2(0.5f), new Vector2(ButtonSize));
        UiFactory.Image(locked, CircleSpriteId, LockShade);
        UiFactory.Image(UiFactory.Element(locked.Transform, "Padlock", new Vector2(0.5f, 0.6f), new Vector2(ButtonSize * 0.42f)), LockSpriteId, Color.White);
        booster.txtOpenLevelCount = UiFactory.Label(UiFactory.Element(locked.Transform, "OpenLevel", new Vector2(0.5f, 0.24f), new Vector2(ButtonSize, 44f)),
            "", LockFontSize, Mist, bold: true);
        // Left switched on here, unlike the halo and the burst, so a button looks locked until its
        // component hides this object.
        booster.lockObject = locked.GameObject;

        // At 0.86 of the button on both axes, the badge's centre is 57.6 units right of and above
        // the middle, on the rim. It is made after the lock, so it is drawn over the shade.
        var badge = UiFactory.Element(holder.Transform, "Count", new Vector2(0.86f, 0.86f), new Vector2(BadgeSize));
        UiFactory.Image(badge, CircleSpriteId, Badge);
        booster.txtAvailableCount = UiFactory.Label(UiFactory.Stretched(badge.Transform, "Number"), "", BadgeFontSize, ThemeContent.White, bold: true);
        // Fills the same badge as the number. Both are left visible here, so the booster has to
        // show one and hide the other, or they overlap.
        booster.addIconImage = UiFactory.Image(UiFactory.Stretched(badge.Transform, "Plus"), PlusSpriteId, Color.White);
        booster.itemCountObj = badge.GameObject;
        return booster;
    }

    /// <summary>
    /// Plain copying without checks. It sets the values that differ between boosters, while Booster
    /// fills the references to the button's parts.
    /// </summary>
    private static void Set(PowerUp booster, string name, string tag, int cost, int openLevel, bool useAfterPurchase, AudioName audio)
    {
        booster.powerUpName = name;
        booster.powerUpTag = tag;
        booster.cost = cost;
        booster.powerUpOpenLevel = openLevel;
        booster.useAfterPurchase = useAfterPurchase;
        booster.audioName = audio;
    }

    // ---- the boosters' own screens ----

    /// <summary>The bomb's and the blast's: the board stays free to tap; a hint and a way back.</summary>
    private static GameObject TargetScreen(Canvas canvas, string name, string hint, out Button? close)
    {
        // No image fills this screen, so presses beside the hint and the close button can still
        // reach the board, which the booster needs for choosing a cell.
        var screen = UiFactory.Stretched(canvas.Transform, name);
        // The pill is shifted left to make room for the close button: it covers -410 to 380, and
        // the 96-unit button centred at 450 begins at 402.
        var pill = UiFactory.Element(screen.Transform, "Hint", new Vector2(0.5f, 0.9f), new Vector2(790f, 110f), new Vector2(-15f, 0f));
        UiFactory.Image(pill, ThemeContent.PanelSpriteId, Card.WithAlpha(0.92f));
        UiFactory.Label(UiFactory.Stretched(pill.Transform, "Text", 24f), hint, 38f, ThemeContent.White, bold: true);
        close = CloseButton(screen.Transform, new Vector2(0.5f, 0.9f), new Vector2(450f, 0f));
        // Switched off only after its children and the out button are ready; the reference stays
        // valid while the screen is hidden.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>Shuffle's and undo's first use: a card that says what the booster does, with its confirm button.</summary>
    private static GameObject ConfirmScreen(Canvas canvas, string name, string iconId, string title, string text,
        out Button? close, out Button? confirm)
    {
        var screen = UiFactory.Stretched(canvas.Transform, name);
        // The opposite of the target screens: the dimmed background takes raycasts, so presses
        // beside the card do not reach the row or the board.
        UiFactory.Image(screen, ThemeContent.BackgroundSpriteId, Dim, raycastTarget: true);
        var card = UiFactory.Element(screen.Transform, "Card", new Vector2(0.5f, 0.52f), new Vector2(820f, 820f));
        UiFactory.Image(card, ThemeContent.PanelSpriteId, Card);
        UiFactory.Label(UiFactory.Element(card.Transform, "Title", new Vector2(0.5f, 0.88f), new Vector2(700f, 110f)), title, 80f, ThemeContent.White, bold: true);
        var iconBack = UiFactory.Element(card.Transform, "IconBack", new Vector2(0.5f, 0.62f), new Vector2(230f));
        UiFactory.Image(iconBack, CircleSpriteId, Face);
        var icon = UiFactory.Image(UiFactory.Element(iconBack.Transform, "Icon", new Vector2(0.5f), new Vector2(150f)), iconId, Color.White);
        icon.PreserveAspect = true;
        UiFactory.Label(UiFactory.Element(card.Transform, "Text", new Vector2(0.5f, 0.38f), new Vector2(700f, 130f)), text, 44f, Mist);
        // The green is fixed for both boosters; the title on the button and the icon are what tell
        // shuffle from undo.
        var button = ScreenLook.ChunkyButton(card.Transform, "Confirm", new Vector2(0.5f, 0.15f), new Vector2(560f, 140f), ThemeContent.Green, GreenLip);
        UiFactory.Label(UiFactory.Stretched(button.Transform, "Caption"), title, 58f, FaceLip, bold: true);
        confirm = ScreenLook.Pressable(button);
        // Anchored to the card's top right corner and moved 60 units inwards on both axes, so the
        // 96-unit button stays 12 units inside the edges.
        close = CloseButton(card.Transform, new Vector2(1f, 1f), new Vector2(-60f, -60f));
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Shared by the target screens, the confirm cards and the purchase popup. The caller picks
    /// anchor and offset, and must store the returned button where a component can listen to it.
    /// </summary>
    private static Button CloseButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UiFactory.Element(parent, "CloseButton", anchor, new Vector2(96f), position);
        UiFactory.Image(rect, CircleSpriteId, Slate, raycastTarget: true);
        UiFactory.Label(UiFactory.Stretched(rect.Transform, "X"), CloseCaption, 52f, Mist, bold: true);
        return ScreenLook.Pressable(rect);
    }

    // ---- the purchase popup ----

    private static PowerUpPurchasePopupController BuildPurchasePopup()
    {
        var canvas = UiFactory.Canvas("PowerUpPurchaseCanvas", PurchaseSortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, "PowerUpPurchase");
        var controller = root.GameObject.AddComponent<PowerUpPurchasePopupController>();
        // The dimmed background is kept in its own field and lies outside the card, so it is not
        // touched by the card's canvas group.
        controller.background = UiFactory.Image(root, ThemeContent.BackgroundSpriteId, Dim, raycastTarget: true);

        // The card fades on its own; the confetti beside it stays when it goes.
        var card = UiFactory.Element(root.Transform, "Popup", new Vector2(0.5f, 0.5f), new Vector2(860f, 1040f));
        UiFactory.Image(card, ThemeContent.PanelSpriteId, Card);
        // Sits on the card, so its alpha covers the name, icon and buttons at once.
        controller.canvasGroup = card.GameObject.AddComponent<CanvasGroup>();
        controller.popup = card.GameObject;
        controller.txtPowerUpName = UiFactory.Label(UiFactory.Element(card.Transform, "Name", new Vector2(0.5f, 0.89f), new Vector2(760f, 120f)),
            "", 84f, ThemeContent.White, bold: true);

        var iconBack = UiFactory.Element(card.Transform, "IconBack", new Vector2(0.5f, 0.64f), new Vector2(280f));
        UiFactory.Image(UiFactory.Stretched(iconBack.Transform, "Glow", -30f), ParticleSpriteId, ThemeContent.Green.WithAlpha(0.35f));
        UiFactory.Image(iconBack, CircleSpriteId, Face);
        // The bomb is only the picture to begin with. One popup serves every booster, so name,
        // icon and price are changed through the controller's fields.
        controller.icon = UiFactory.Image(UiFactory.Element(iconBack.Transform, "Icon", new Vector2(0.5f), new Vector2(180f)), BombSpriteId, Color.White);
        controller.icon.PreserveAspect = true;

        var coin = ScreenLook.ChunkyButton(card.Transform, "PurchaseWithCoin", new Vector2(0.5f, 0.34f), new Vector2(680f, 160f), Gold, GoldLip);
        // Price and video caption are centred at 0.44 of the button, left of the middle, to leave
        // the right end for the count tag at 0.86.
        controller.txtCoinButton = UiFactory.Label(UiFactory.Element(coin.Transform, "Price", new Vector2(0.44f, 0.55f), new Vector2(420f, 100f)),
            "", 66f, Ink, bold: true);
        // Supplies the coin picture to the label itself, so it can stand within the price text
        // instead of being a separate image.
        controller.txtCoinButton.Sprites.Add(new Sprite(CoinSpriteId));
        CountTag(coin.Transform, CoinCountCaption, Ink);
        controller.purchaseWithCoinButton = ScreenLook.Pressable(coin);

        var video = ScreenLook.ChunkyButton(card.Transform, "PurchaseWithRv", new Vector2(0.5f, 0.15f), new Vector2(680f, 160f), Slate, SlateLip, light: 0.05f);
        UiFactory.Label(UiFactory.Element(video.Transform, "Caption", new Vector2(0.44f, 0.55f), new Vector2(460f, 100f)),
            VideoCaption, 56f, ThemeContent.White, bold: true);
        CountTag(video.Transform, VideoCountCaption, Mist);
        controller.purchaseWithRvButton = ScreenLook.Pressable(video);

        controller.closeButton = CloseButton(card.Transform, new Vector2(1f, 1f), new Vector2(-64f, -64f));

        var confetti = UiFactory.Element(card.Transform, "Confetti", new Vector2(0.5f, 0.64f), new Vector2(10f));
        var burst = confetti.GameObject.AddComponent<UiBurst>();
        burst.count = 48;
        burst.spriteIds = ["white", CircleSpriteId];
        burst.colors = [ThemeContent.Green, ThemeContent.Gold, ThemeContent.Pink, ThemeContent.Cyan, ThemeContent.White];
        // Off while the popup is built, since a burst throws its pieces whenever its object is
        // switched on.
        confetti.GameObject.SetActive(false);
        controller.confettiParticle = confetti.GameObject;
        return controller;
    }

    // How many items a way of buying gives, at the button's right end.
    private static void CountTag(Transform button, string caption, Color color)
        => UiFactory.Label(UiFactory.Element(button, "Count", new Vector2(0.86f, 0.55f), new Vector2(120f, 90f)), caption, 52f, color, bold: true);

    // ---- the spotlight ----

    private static MaskController BuildMask()
    {
        // The spotlight needs two canvases with one sorting order: this one scales with the screen
        // and holds the dark overlay, the other counts in real pixels and holds the hole. The
        // controller keeps both.
        var scaled = UiFactory.Canvas("MaskCanvas", MaskSortingOrder);
        var controller = scaled.GameObject.AddComponent<MaskController>();
        controller.canvasScaleWithScreenSize = scaled;
        var overlay = UiFactory.Stretched(scaled.Transform, "Overlay");
        var mask = overlay.GameObject.AddComponent<SpotlightMask>();
        // Begins fully transparent, so nothing is darkened until the controller raises the alpha.
        mask.Color = Overlay.WithAlpha(0f);
        controller.maskObject = mask;

        var constant = UiFactory.Canvas("MaskHoleCanvas", MaskSortingOrder);
        // Set before the hole template is added, so its 250 units are pixels and do not grow with
        // the screen as the overlay's canvas does.
        constant.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        controller.canvasConstantPixelSize = constant;

        var template = UiFactory.Element(constant.Transform, "HoleTemplate", new Vector2(0.5f), new Vector2(250f));
        // Kept as a template with the rounded panel sprite, which gives the hole its outline.
        controller.holeTemplate = template.GameObject.AddComponent<CutoutImage>();
        controller.holeTemplate.Sprite = new Sprite(ThemeContent.PanelSpriteId);
        return controller;
    }

    // ---- world effects ----

    /// <summary>The bomb going off: a hot flash of sparks and a ring of smoke.</summary>
    public static readonly Prefab BombExplode = new(Bomb.BombExplodePoolTag, parent =>
    {
        var root = new GameObject(Bomb.BombExplodePoolTag, parent);
        // Short and fast: at 6 units per second for 0.7 seconds a spark gets 4.2 units away at
        // most, and its colour lies between the two given.
        Burst(root, "Flash", 40, new MinMaxFloat(2f, 6f), new MinMaxFloat(0.3f, 0.7f), new MinMaxFloat(0.12f, 0.3f),
            Color.FromBytes(0xFF, 0xC8, 0x5A), Color.FromBytes(0xFF, 0x6B, 0x3D));
        // Slower, larger and longer lived, so the smoke stays near the centre, at most 1.6 units
        // away, when the flash is gone. Null for the second colour leaves a single one.
        Burst(root, "Smoke", 16, new MinMaxFloat(0.6f, 1.6f), new MinMaxFloat(0.6f, 1f), new MinMaxFloat(0.4f, 0.8f),
            Color.FromBytes(0x9A, 0xA3, 0xC4).WithAlpha(0.5f), null);
        return root;
    });

    /// <summary>The blast: sparks shot along the row and the column.</summary>
    public static readonly Prefab ArrowExplode = new(HVExplode.ArrowExplodePoolTag, parent =>
    {
        var root = new GameObject(HVExplode.ArrowExplodePoolTag, parent);
        // One system per direction: a box 9 wide and 0.2 high for the row, and the same turned
        // upright for the column.
        foreach (var (name, size) in new[] { ("Row", new Vector2(9f, 0.2f)), ("Column", new Vector2(0.2f, 9f)) })
        {
            var line = Burst(root, name, 60, new MinMaxFloat(0.2f, 1f), new MinMaxFloat(0.4f, 0.9f), new MinMaxFloat(0.1f, 0.24f),
                Color.FromBytes(0xFF, 0xE8, 0x9C), ThemeContent.Cyan);
            // Replaces the small round shape that Burst set up. Sparks now start spread over the
            // full line and drift no more than 1 × 0.9 = 0.9 units, so the line stays readable.
            line.Shape = ParticleSystemShapeType.Box;
            line.ShapeBoxSize = size;
        }
        return root;
    });

    /// <summary>Shuffle's swirl, flying from its button to the middle of the screen.</summary>
    public static readonly Prefab ShuffleParticle = new(Shuffle.ShuffleParticlePoolTag, parent =>
    {
        var root = new GameObject(Shuffle.ShuffleParticlePoolTag, parent);
        var particles = root.AddComponent<ParticleSystem>();
        particles.Sprite = new Sprite(ParticleSpriteId);
        // World space leaves particles where they were emitted while the root moves on, which
        // draws the swirl out into a trail; in local space they would travel along with it.
        particles.SimulationSpace = ParticleSystemSimulationSpace.World;
        particles.Shape = ParticleSystemShapeType.Circle;
        particles.ShapeRadius = 0.5f;
        // A steady stream instead of a single burst. With lifetimes up to 0.7 seconds, no more
        // than about 42 particles are alive at once.
        particles.RateOverTime = 60f;
        particles.StartLifetime = new MinMaxFloat(0.3f, 0.7f);
        particles.StartSpeed = new MinMaxFloat(0.2f, 0.8f);
        particles.StartSize = new MinMaxFloat(0.3f, 0.6f);
        particles.StartColor = Color.FromBytes(0xFF, 0xE8, 0x9C);
        particles.StartColor2 = ThemeContent.Cyan;
        particles.SizeOverLifetimeEnd = 0.1f;
        // Fades to full transparency by the end of each lifetime, together with the shrinking
        // above, so particles do not vanish abruptly.
        particles.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        particles.SortingOrder = SpawnerSetup.EffectSortingOrder;
        return root;
    });

    /// <summary>
    /// Adds one single-shot particle system as a child of the effect's root, so an effect made of
    /// several systems moves and returns to its pool as one object. The system is returned for
    /// callers that adjust it further, as the blast does with its shape.
    /// </summary>
    private static ParticleSystem Burst(GameObject root, string name, int count, MinMaxFloat speed, MinMaxFloat lifetime, MinMaxFloat size,
        Color color, Color? color2)
    {
        var holder = new GameObject(name, root.Transform);
        var particles = BoardPrefabs.OneBurst(holder, count, speed, lifetime, size, shapeRadius: 0.2f, sizeAtEnd: 0.2f);
        particles.StartColor = color;
        particles.StartColor2 = color2;
        particles.SortingOrder = SpawnerSetup.EffectSortingOrder;
        return particles;
    }
}
