using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.Tutorial;

/// <summary>
/// The shape supply of the first launch: a fixed script dealt one shape at a time into one slot, a hand that
/// shows where each shape goes, the board locked to that place, and a short text per part of the script. When the
/// script is used up it deals as the mission supply does, for the level being played. Nothing scores meanwhile.
/// </summary>
public sealed class TutorialMovableSpawner : MovableSpawner, ITutorialFlag
{
    public const float FirstDealDelay = 1.2f;

    /// <summary>From a scripted shape's deal to its step opening: the shape slides in first.</summary>
    public const float OpenDelay = 0.5f;

    // The step opens in two waits, as the hand's first press is timed after the slide.
    public const float OpenFirstWait = 0.1f;
    public const float OpenSecondWait = 0.4f;

    /// <summary>How long the level's load stays without sound and vibration while the prepared shapes snap on.</summary>
    public const float QuietLoadSeconds = 1.8f;

    public const float TextFadeSeconds = 0.1f;
    public const float ClosingTextSeconds = 7f;
    public const float ClosingFadeSeconds = 0.4f;

    /// <summary>After the script's end is found, on the unscaled clock, scoring starts again.</summary>
    public const float TutorialEndDelay = 0.5f;

    /// <summary>A shape let go shows its place again after this long.</summary>
    public const float GhostReturnDelay = 4.2f;

    public const float HandPressWait = 0.7f;
    public const float HandGrowSeconds = 0.35f;
    public const float HandMoveSeconds = 4f;
    public const float HandRestWait = 0.7f;

    // ---- set in the scene ----

    /// <summary>The script: its parts in order; the shapes of each are dealt in order, numbered across all parts.</summary>
    public List<SpawnItemsPerLoopData> spawns = [];

    /// <summary>The one slot the script deals into.</summary>
    public Transform? spawnPos;

    /// <summary>One holder of hand-placed shapes per part, switched on when the part begins.</summary>
    public Level[] levels = [];

    /// <summary>Where each holder's shapes go, child by child (their anchors' nodes).</summary>
    public List<List<Vector2Int>> levelNodes = [];

    /// <summary>A holder switched on when the level loads.</summary>
    public Level? blastLevel;

    public List<Vector2Int> blastLevelNodes = [];

    /// <summary>The node the line rules look at once <see cref="blastLevel"/> is down; none for no look.</summary>
    public Vector2Int? checkNode;

    // Per scripted shape k.
    public List<GameObject> hands = [];
    public List<GameObject> handsGhostShapes = [];
    public List<Vector2Int> handGoNode = [];

    /// <summary>The picture each hand carries, drawn around the finger.</summary>
    public List<Transform> shapes = [];

    public List<SpriteRenderer> imageHand = [];

    /// <summary>From the shape's anchor to the point the finger holds (the middle of the shape).</summary>
    public List<Vector3> handOffsets = [];

    /// <summary>The shape's size in its slot, at which its picture starts under the finger.</summary>
    public List<float> shapeSlotScales = [];

    public Sprite? handSpriteClick;
    public Sprite? handSpriteNormal;

    /// <summary>One text per part, and the closing text last.</summary>
    public List<string> tutorialTexts = [];

    public Label? tutorialText;

    /// <summary>The panel behind the text.</summary>
    public Image? textPanel;

    /// <summary>For scripted shape k, the nodes that stay available while it is offered.</summary>
    public Dictionary<int, List<Vector2Int>> openNodes = [];

    // ---- state ----

    private int _spawnCounter;
    private int _totalShapeCount;
    private int _listIndex;
    private int _lastSpawnedInx = -1;
    private bool _lastTutorialSpawned;
    private bool _isFirst = true;
    private Vector3 _oldPos;
    private bool _isTutorial;
    private int _shownPart = -1;
    private InputAction? _click;
    private Sequence? _handSequence;
    private RoutineHandle? _ghostReturn;
    private (bool Taptic, bool SoundMuted)? _heldSwitches;

    /// <summary>True while the script runs: nothing scores.</summary>
    public bool IsTutorial => _isTutorial;

    /// <summary>The number of scripted shapes opened so far.</summary>
    public int SpawnCounter => _spawnCounter;

    /// <summary>Whether the script is used up and the ordinary deal has taken over.</summary>
    public bool ScriptEnded => _lastTutorialSpawned;

    /// <summary>The part whose holder was switched on last; -1 before the first.</summary>
    public int LastSpawnedPart => _lastSpawnedInx;

    /// <summary>The hand's animation for the offered scripted shape, while it plays.</summary>
    public bool IsHandPlaying => _handSequence is { IsActive: true };

    public override void Inject(IServiceProvider services)
    {
        base.Inject(services);
        _click = services.GetService<PlayerInput>()?.FindAction(MovableController.ClickActionName);
        Listen<ShapeClicked>(_signalBus!, ShapeClicked);
        Listen<ShapeReleased>(_signalBus!, ShapeReleased);
        Listen<OnLevelLoad>(_signalBus!, OnLevelLoad);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopHand();
        // Leaving during the quiet load must not keep the player's sound and vibration off.
        RestoreSwitches();
    }

    // ---- level load ----

    public void OnLevelLoad()
    {
        var save = SaveData.Instance;
        _heldSwitches ??= (save.Taptic, save.IsSoundMuted);
        save.Taptic = false;
        save.IsSoundMuted = true;
        InitAudio();

        List<Movable> ready = blastLevel is null ? [] : PutDown(blastLevel, blastLevelNodes);
        if (checkNode is { } at && ready.Count > 0 && Board?.GetNodeWithoutCoord(at.x, at.y) is { } node)
            _signalBus!.Fire(new CheckNode { Node = node, Movable = ready[0] });
        _isTutorial = true;
        // The boosters wait for the lesson to end: a shuffle or an undo would pull the scripted shapes away.
        BoosterRow()?.Hold();

        RunAsync(async token =>
        {
            await Wait.Seconds(QuietLoadSeconds, token);
            RestoreSwitches();
            // Announced only now, so that the snapshot they start is not written while the load is quiet.
            foreach (var movable in ready) _signalBus!.Fire(new SaveMovable { Movable = movable });
        }, nameof(OnLevelLoad));
    }

    private void RestoreSwitches()
    {
        if (_heldSwitches is not { } held) return;
        _heldSwitches = null;
        // The player's own settings come back (both are on for a new player).
        var save = SaveData.Instance;
        save.Taptic = held.Taptic;
        save.IsSoundMuted = held.SoundMuted;
        InitAudio();
    }

    private static void InitAudio() => AudioManager.CurrentOrNull?.Init();

    // ---- dealing ----

    public override void SpawnTest() => RunAsync(async token =>
    {
        // While the script deals into its one slot the other slots' cards stay away: nothing comes to them.
        var scripted = _spawnCounter < spawns.Sum(s => s.ShapeTags.Count);
        foreach (var card in slotCards) card.SetActive(!scripted || card.Transform.Parent == spawnPos);

        if (_isFirst)
        {
            _isFirst = false;
            await Wait.Seconds(FirstDealDelay, token);
        }

        _totalShapeCount = spawns.Sum(s => s.ShapeTags.Count);
        HideHands();
        // A place shown for a shape that is down now means nothing any more.
        foreach (var ghost in handsGhostShapes) ghost.SetActive(false);
        Board?.UnLock();
        if (!_lastTutorialSpawned)
        {
            ShowPanel();
            if (_spawnCounter >= _totalShapeCount) EndScript();
            else if (PartOf(_spawnCounter) is var part && part != _shownPart)
            {
                // Each part's text shows as the part begins, not only the first one.
                _shownPart = part;
                ChangeText(tutorialTexts.ElementAtOrDefault(part) ?? "");
            }
        }

        if (_spawnCounter >= _totalShapeCount)
        {
            base.SpawnTest();
            return;
        }

        // No touch until the hand has shown the way: a quick player could otherwise drop the shape on any place
        // before the board is locked to its own.
        _click?.Disable();
        var name = GetShape();
        var slot = spawnPos ?? positions[0];
        if (Instantiate(name, slot) is not { } movable)
        {
            Log.Warning($"The tutorial's shape \"{name}\" cannot be dealt; the script stops here.");
            _click?.Enable();
            return;
        }
        SetSpawned(movable, 0);
        await Wait.Seconds(OpenDelay, token);
        await OpenLevel(token);
    }, nameof(SpawnTest));

    /// <summary>The scripted shape at the counter's place, and the part it belongs to in <c>_listIndex</c>.</summary>
    public string GetShape()
    {
        var total = spawns.Sum(s => s.ShapeTags.Count);
        if (total == 0) return "";
        var n = _spawnCounter % total;
        var before = 0;
        for (var i = 0; i < spawns.Count; i++)
        {
            var size = spawns[i].ShapeTags.Count;
            if (n < before + size)
            {
                _listIndex = i;
                return spawns[i].ShapeTags[n - before];
            }
            before += size;
        }
        return "";
    }

    private int PartOf(int shapeNumber)
    {
        var before = 0;
        for (var i = 0; i < spawns.Count; i++)
        {
            before += spawns[i].ShapeTags.Count;
            if (shapeNumber < before) return i;
        }
        return spawns.Count - 1;
    }

    /// <summary>Opens the step of the shape just dealt: the hand shows the way, and only its place stays open.</summary>
    public async Task OpenLevel(CancellationToken token)
    {
        _click?.Disable();
        await Wait.Seconds(OpenFirstWait, token);
        await Wait.Seconds(OpenSecondWait, token);

        var k = _spawnCounter;
        AnimHand(false);
        if (k < hands.Count) hands[k].SetActive(true);
        ShowGhost(k);

        if (_lastSpawnedInx != _listIndex)
        {
            _lastSpawnedInx = _listIndex;
            if (_listIndex < levels.Length)
            {
                var placed = PutDown(levels[_listIndex], levelNodes.ElementAtOrDefault(_listIndex) ?? []);
                foreach (var movable in placed) _signalBus!.Fire(new SaveMovable { Movable = movable });
            }
        }

        _spawnCounter++;
        if (Board is { } grid)
        {
            grid.Lock();
            foreach (var open in openNodes.GetValueOrDefault(_spawnCounter - 1) ?? [])
                if (grid.GetNodeWithoutCoord(open.x, open.y) is { } node)
                    node.IsAvailable = true;
        }
        _click?.Enable();
    }

    /// <summary>Switches a holder on and snaps its shapes onto the board at their nodes.</summary>
    private List<Movable> PutDown(Level holder, IReadOnlyList<Vector2Int> nodes)
    {
        if (Board is not { } grid || _gridController is null) return [];
        var children = holder.Transform.Children.ToList();
        for (var i = 0; i < children.Count && i < nodes.Count; i++)
            children[i].Position = grid.GetWorldPosition(nodes[i].x, nodes[i].y);
        holder.GameObject.SetActive(true);
        holder.Set(_gridController, ThemeColorController.instance.CurrentColor, _signalBus!);
        var placed = children.Select(c => c.GameObject.GetComponent<Movable>()).OfType<Movable>().ToList();
        // Recoloured and faded with the rest of the board.
        foreach (var movable in placed)
            if (!_allMovables.Contains(movable)) _allMovables.Add(movable);
        return placed;
    }

    // ---- the end of the script ----

    private void EndScript()
    {
        ChangeText(tutorialTexts.Count > 0 ? tutorialTexts[^1] : "");
        RunAsync(async token =>
        {
            await Wait.Seconds(ClosingTextSeconds, token);
            if (tutorialText is null) return;
            Tweens.Kill(tutorialText);
            tutorialText.TweenFade(0f, ClosingFadeSeconds).SetTarget(tutorialText).OnComplete(HidePanel);
        }, nameof(EndScript));
        RunAsync(async token =>
        {
            await Wait.SecondsUnscaled(TutorialEndDelay, token);
            _isTutorial = false;
            BoosterRow()?.Release();
        }, "TutorialEnd");
        _signalBus!.Fire(new HideAllMasks());
        _lastTutorialSpawned = true;
    }

    private PowerUps.PowerUpPanelController? BoosterRow()
        => GameObject.Scene?.FindObjectOfType<PowerUps.PowerUpPanelController>(includeInactive: true);

    // ---- text ----

    private void ShowPanel()
    {
        textPanel?.GameObject.SetActive(true);
        tutorialText?.GameObject.SetActive(true);
    }

    private void HidePanel()
    {
        if (textPanel is null) return;
        textPanel.GameObject.SetActive(false);
        textPanel.Color = textPanel.Color.WithAlpha(0f);
    }

    /// <summary>Fades the text out, swaps it while it is unseen, and fades it back in.</summary>
    private void ChangeText(string text)
    {
        if (tutorialText is not { } label) return;
        Tweens.Kill(label);
        Tweens.Sequence()
            .Append(label.TweenFade(0f, TextFadeSeconds))
            .AppendCallback(() => label.Text = text)
            .AppendInterval(TextFadeSeconds)
            .Append(label.TweenFade(1f, TextFadeSeconds))
            .SetTarget(label);
    }

    // ---- the hand ----

    /// <summary>
    /// Plays the hand for the offered scripted shape; with <paramref name="isMinus"/> (the shape was let go) it starts
    /// over from the slot, and the shape's place shows again a while later.
    /// </summary>
    public void AnimHand(bool isMinus)
    {
        var k = isMinus ? _spawnCounter - 1 : _spawnCounter;
        HideHands();
        if (k < 0 || k >= hands.Count) return;
        var hand = hands[k];
        if (isMinus)
        {
            hand.Transform.Position = _oldPos;
            hand.SetActive(true);
            if (k < handsGhostShapes.Count) handsGhostShapes[k].SetActive(false);
            _ghostReturn?.Stop();
            _ghostReturn = Open(k);
        }
        else if (spawnPos is not null)
        {
            // The slot moves with the board's layout; the hand starts on the shape wherever it came to be.
            hand.Transform.Position = spawnPos.Position;
        }
        _oldPos = hand.Transform.Position;
        StopHand();

        if (k >= shapes.Count || k >= imageHand.Count) return;
        var picture = shapes[k];
        picture.GameObject.GetComponent<ShapePicture>()?.SetColor(ThemeColorController.instance.CurrentColor);
        var finger = imageHand[k];
        var startScale = (k < shapeSlotScales.Count ? shapeSlotScales[k] : 1f) * Transform.LossyScale.X;
        var target = k < handGoNode.Count && Board is { } grid
            ? grid.GetWorldPosition(handGoNode[k].x, handGoNode[k].y) + (k < handOffsets.Count ? handOffsets[k] : Vector3.Zero)
            : _oldPos;
        target.Z = _oldPos.Z;

        _handSequence = Tweens.Sequence()
            .AppendCallback(() =>
            {
                picture.LocalScale = Vector3.One * startScale;
                finger.Sprite = handSpriteNormal;
            })
            .AppendInterval(HandPressWait)
            .AppendCallback(() => finger.Sprite = handSpriteClick)
            .Append(hand.Transform.TweenMove(target, HandMoveSeconds).SetEase(Ease.OutQuart))
            .Join(picture.TweenScale(1f, HandGrowSeconds))
            .AppendCallback(() => finger.Sprite = handSpriteNormal)
            .AppendInterval(HandRestWait)
            .SetLoops(-1)
            .SetTarget(this)
            .SetLink(hand);
    }

    /// <summary>Shows the shape's place again a while after it was let go.</summary>
    public RoutineHandle Open(int index) => RunAsync(async token =>
    {
        await Wait.Seconds(GhostReturnDelay, token);
        if (!_lastTutorialSpawned) ShowGhost(index);
    }, nameof(Open));

    private void ShowGhost(int k)
    {
        if (k < 0 || k >= handsGhostShapes.Count) return;
        var ghost = handsGhostShapes[k];
        if (k < handGoNode.Count && Board is { } grid) ghost.Transform.Position = grid.GetWorldPosition(handGoNode[k].x, handGoNode[k].y);
        ghost.SetActive(true);
        ghost.GetComponent<ShapePicture>()?.SetColor(ThemeColorController.instance.CurrentColor);
    }

    public void ShapeClicked()
    {
        if (_lastTutorialSpawned || _spawnCounter == 0) return;
        StopHand();
        if (_spawnCounter - 1 < hands.Count) hands[_spawnCounter - 1].SetActive(false);
    }

    public void ShapeReleased()
    {
        if (!_lastTutorialSpawned) AnimHand(true);
    }

    private void StopHand()
    {
        _handSequence?.Kill();
        _handSequence = null;
    }

    private void HideHands()
    {
        foreach (var hand in hands) hand.SetActive(false);
    }
}
