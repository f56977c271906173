using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Tutorial;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.UI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// The teaching parts of a game scene: the tutorial's supply with its lesson (the text panel, a hand and a faint
/// outline per dealt shape, the holders of shapes put down by hand), the placement hint every game scene shows,
/// and a hand that follows the pointer. Canvas positions are units of the 1080×1920 reference, y up.
/// </summary>
public static class TutorialSetup
{
    // ---- the hand pictures (drawn by the host) ----
    public const string HandSpriteId = "tutorial_hand";
    public const string HandPressSpriteId = "tutorial_hand_press";

    /// <summary>The hand's size in world units: about a cell wide.</summary>
    public static readonly Vector2 HandSize = new(1f, 1.25f);

    /// <summary>The fingertip, as a share of the picture from its bottom-left: the point the hand is placed by.</summary>
    public static readonly Vector2 FingertipPivot = new(0.34375f, 0.8125f);

    public static readonly Vector2 HintFingerSize = new(150f, 188f);
    public static readonly Vector2 PointerHandSize = new(170f, 212f);

    // ---- drawing order: the hand and what it carries over the offered shapes, the outline among the board's sticks ----
    public const int CarriedStickOrder = 8;
    public const int CarriedJointOrder = 9;
    public const int HandOrder = 10;
    public const int PlaceOrder = -2;

    /// <summary>The outline of where a scripted shape goes breathes between these opacities.</summary>
    public const float PlaceAlphaLow = 0.4f;
    public const float PlaceAlphaHigh = 0.9f;

    // ---- the text panel ----
    public const int TextCanvasOrder = 10;
    public static readonly Vector2 TextAnchor = new(0.5f, 0.088f);
    public static readonly Vector2 TextPanelSize = new(980f, 210f);
    public static readonly Vector2 TextSize = new(900f, 180f);
    public const float TextFontSize = 50f;
    public static readonly Color TextPanelColor = Color.FromBytes(0x2A, 0x31, 0x4D);

    public const int HintCanvasOrder = 15;
    public const int PointerCanvasOrder = 90;

    public static Sprite HandSprite => new(HandSpriteId, HandSize, FingertipPivot);
    public static Sprite HandPressSprite => new(HandPressSpriteId, HandSize, FingertipPivot);

    /// <summary>
    /// The tutorial's supply, dealing <paramref name="script"/>, with everything it shows. It also tells the scene's
    /// scoring that the tutorial is running.
    /// </summary>
    public static TutorialMovableSpawner BuildSpawner(SceneBuildContext context, TutorialScript script)
    {
        var spawner = SpawnerSetup.Build<TutorialMovableSpawner>();
        spawner.spawnPos = spawner.positions[SpawnerSetup.SlotCount / 2];
        var shapes = context.World.Resources.Load<IReadOnlyList<ShapeDefinition>>(ShapeTemplates.DefinitionsPath)
                     ?? throw new InvalidOperationException("The shape templates are not registered.");
        var byName = shapes.ToDictionary(s => s.Name, StringComparer.Ordinal);

        var board = new GameObject("TutorialBoard");
        if (script.Ready.Count > 0)
        {
            spawner.blastLevel = Holder(board.Transform, "Ready", script.Ready);
            spawner.blastLevelNodes = [.. script.Ready.Select(p => p.Node)];
        }
        spawner.checkNode = script.Check;
        spawner.levels = [.. script.Parts.Select((part, i) => Holder(board.Transform, $"Part{i}", part.Placed))];
        spawner.levelNodes = [.. script.Parts.Select(part => part.Placed.Select(p => p.Node).ToList())];
        foreach (var part in script.Parts)
        {
            spawner.spawns.Add(new SpawnItemsPerLoopData { ShapeTags = [.. part.Deals.Select(d => d.Shape)] });
            spawner.tutorialTexts.Add(part.Text);
        }
        spawner.tutorialTexts.Add(script.ClosingText);

        var handsRoot = new GameObject("TutorialHands");
        spawner.handSpriteNormal = HandSprite;
        spawner.handSpriteClick = HandPressSprite;
        var k = 0;
        foreach (var deal in script.AllDeals)
        {
            var shape = byName[deal.Shape];
            var hand = new GameObject($"Hand{k}", handsRoot.Transform, active: false);
            // The hand holds the shape by its middle, which is where the slot centres it.
            var carried = Picture(shape, hand.Transform, "Shape", new Vector3(shape.SlotOffset, 0f), CarriedStickOrder, CarriedJointOrder);
            var finger = new GameObject("Finger", hand.Transform).AddComponent<SpriteRenderer>();
            finger.Sprite = HandSprite;
            finger.SortingOrder = HandOrder;

            var place = Picture(shape, handsRoot.Transform, $"Place{k}", Vector3.Zero, PlaceOrder, PlaceOrder);
            place.GameObject.SetActive(false);
            var outline = place.GameObject.GetComponent<ShapePicture>()!;
            outline.alpha = PlaceAlphaLow;
            outline.pulse = true;
            outline.pulseAlpha = PlaceAlphaHigh;

            spawner.hands.Add(hand);
            spawner.shapes.Add(carried);
            spawner.imageHand.Add(finger);
            spawner.handsGhostShapes.Add(place.GameObject);
            spawner.handGoNode.Add(deal.Node);
            spawner.handOffsets.Add(new Vector3(-shape.SlotOffset, 0f));
            spawner.shapeSlotScales.Add(shape.SlotScale);
            // The anchor must be open as well as every node the shape lands on.
            spawner.openNodes[k] = [deal.Node, .. shape.Nodes.Select(n => n + deal.Node).Where(n => n != deal.Node)];
            k++;
        }

        BuildTextPanel(spawner);
        context.Bindings.Instance<ITutorialFlag>(spawner);
        return spawner;
    }

    /// <summary>The finger and outline of the placement hint near the end of a level.</summary>
    public static ShapeMoveTutorialController BuildPlacementHint()
    {
        var canvas = UiFactory.Canvas("PlacementHintCanvas", HintCanvasOrder);
        var hint = canvas.GameObject.AddComponent<ShapeMoveTutorialController>();
        hint.fingerTutorial = Hand(canvas, "Finger", HintFingerSize);
        return hint;
    }

    /// <summary>A hand that follows the pointer, for recordings of play: hidden until the debug console shows it.</summary>
    public static HandController BuildPointerHand()
    {
        var canvas = UiFactory.Canvas("PointerHandCanvas", PointerCanvasOrder);
        var controller = canvas.GameObject.AddComponent<HandController>();
        controller.hand = Hand(canvas, "PointerHand", PointerHandSize);
        return controller;
    }

    private static RectTransform Hand(Canvas canvas, string name, Vector2 size)
    {
        var rect = UiFactory.Element(canvas.Transform, name, new Vector2(0.5f), size);
        rect.Pivot = FingertipPivot;
        UiFactory.Image(rect, HandSpriteId, Color.White);
        rect.GameObject.SetActive(false);
        return rect;
    }

    private static void BuildTextPanel(TutorialMovableSpawner spawner)
    {
        var canvas = UiFactory.Canvas("TutorialCanvas", TextCanvasOrder);
        var panel = UiFactory.Element(canvas.Transform, "TextPanel", TextAnchor, TextPanelSize);
        spawner.textPanel = UiFactory.Image(panel, ThemeContent.PanelSpriteId, TextPanelColor);
        var text = UiFactory.Element(panel.Transform, "Text", new Vector2(0.5f), TextSize);
        spawner.tutorialText = UiFactory.Label(text, "", TextFontSize, ThemeContent.White, bold: true);
        spawner.tutorialText.Color = ThemeContent.White.WithAlpha(0f);
        panel.GameObject.SetActive(false);
    }

    /// <summary>A holder of shapes put down by hand: their templates, switched off until the holder's part begins.</summary>
    private static Level Holder(Transform parent, string name, IReadOnlyList<TutorialPlacement> placements)
    {
        var holder = new GameObject(name, parent, active: false).AddComponent<Level>();
        foreach (var placement in placements)
            World.Current.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(placement.Shape))?.Instantiate(holder.Transform);
        return holder;
    }

    /// <summary>The sticks and joints of a shape, its anchor at <paramref name="anchor"/> from the picture's origin.</summary>
    private static Transform Picture(ShapeDefinition shape, Transform parent, string name, Vector3 anchor, int stickOrder, int jointOrder)
    {
        var sprites = ThemeContent.Normal();
        var root = new GameObject(name, parent);
        var picture = root.AddComponent<ShapePicture>();
        foreach (var edge in shape.Edges)
        {
            var stick = new GameObject($"Edge {edge}", root.Transform).AddComponent<SpriteRenderer>();
            stick.Transform.LocalPosition = anchor + ShapeTemplates.EdgeCentre(edge);
            stick.Sprite = edge.Horizontal ? sprites.defaultSpriteHorizontal : sprites.defaultSpriteVertical;
            stick.SortingOrder = stickOrder;
            stick.Color = ThemeContent.Green;
            picture.renderers.Add(stick);
        }
        foreach (var joint in shape.Joints)
        {
            var directions = shape.Edges.SelectMany(e => new[] { e.StartHalf, e.EndHalf }).Where(h => h.Node == joint).Select(h => h.Direction);
            var dot = new GameObject($"Joint {joint}", root.Transform).AddComponent<SpriteRenderer>();
            dot.Transform.LocalPosition = anchor + (ShapeTemplates.NodePosition(joint) with { Z = ShapeTemplates.JointDepth });
            dot.Sprite = sprites.FindJointSprite(directions) ?? new Sprite(ThemeContent.JointSpriteId(directions), ThemeContent.JointSize, ThemeContent.JointSize);
            dot.SortingOrder = jointOrder;
            dot.Color = ThemeContent.Green;
            picture.renderers.Add(dot);
        }
        return root.Transform;
    }
}
