using System.Collections;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.Storage;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// The lessons given in the levels with an animated hand over the scene: drawing a beam, looking around and Go on
/// the first level; deleting a beam on the second; the beam-type buttons when iron first appears; deleting in the
/// fall mode. Each listens to the drawing, input and flow controllers through their one-shot listeners. The skip
/// control ends the drawing and deletion lessons for good.
/// </summary>
/// <remarks>
/// Stored: "TUTORIAL" (1 once the first level's tutorial is done, also written by the pages), "SKIPPED" (1 once the
/// player skipped the hand lessons), "FALLINTRO" (1 once the fall-mode lesson was shown).
/// </remarks>
public sealed class Tutorial : Singleton<Tutorial>
{
    public const string SKIPPED = "SKIPPED";
    public const string TUTORIAL = GameConstants.GameData.TUTORIAL;
    public const string FALLINTRO = GameConstants.GameData.FALLINTRO;

    public const string PLAY = "play";
    public const string IDLE = "idle";

    // The demonstrations' timing, in seconds.
    public const float PRESS_HOLD = 0.5f;
    public const float MOVE_TIME = 1f;
    public const float RELEASE_WAIT = 2f;
    public const float DOUBLE_TAP_STEP = 0.25f;
    public const float DOUBLE_TAP_REST = 1f;
    public const float CLICK_STEP = 1f;

    /// <summary>The level whose content starts the drawing lesson, and the one that starts the deletion lesson.</summary>
    public const int DRAWING_LEVEL = 1;
    public const int DELETION_LEVEL = 2;

    /// <summary>The beam prepared for the deletion lesson, between two points of the second level.</summary>
    public const string DELETE_BEAM_FROM = "C";
    public const string DELETE_BEAM_TO = "D";

    /// <summary>The look-around step: the hand drags across the view between these canvas points.</summary>
    public static readonly Vector2 LOOK_FROM = new(780, 1050);
    public static readonly Vector2 LOOK_TO = new(300, 1050);

    /// <summary>The tutorial's overlay (the hand, the skip control, the fall lesson's explanation).</summary>
    public SceneObject? view;

    public Camera? mainCamera;
    public RectTransform? goHandObj;
    public SceneObject? clicked;
    public SceneObject? unClicked;
    public Image? hand;
    public Image? finger;
    public Animator? _animator;

    /// <summary>The Go control the hand points at when the drawing lesson is over.</summary>
    public RectTransform? goTarget;

    /// <summary>Start and end of each drawing demonstration; step 1's are canvas points, the others world points.</summary>
    public readonly List<Vector3> pointFrom = [];
    public readonly List<Vector3> pointTo = [];

    public int index;
    public bool isDrawed;
    public Routine? moveRoutine;
    public SceneObject? skipBtn;
    public BridgeBeam? deleteBeam;
    public Vector3 fallModeDeletePosition;
    public SceneObject? fallModeIntro;

    /// <summary>What the hand is teaching now, for the screen and for tests.</summary>
    public TutorialLesson Lesson { get; private set; }

    /// <summary>The hand's place in canvas units and whether it is pressed.</summary>
    public Vector2 HandPosition { get; private set; }
    public bool HandPressed { get; private set; }

    public bool IsShown => view is { ActiveSelf: true };

    private KeyValueStore Store => Runtime.Store;

    // ---- the levels' own lessons ----

    /// <summary>
    /// A main level was shown: the first level teaches drawing (after its pages, when they show), the second
    /// deletion, each until that level is first completed.
    /// </summary>
    public void LevelShown(int levelNumber, bool pagesOpen)
    {
        if (levelNumber == DRAWING_LEVEL && !pagesOpen && !LevelProgressionSender.IsLevelComp(DRAWING_LEVEL))
            ShowTutorial();
        else if (levelNumber == DELETION_LEVEL && !LevelProgressionSender.IsLevelComp(DELETION_LEVEL))
            ShowLevel2Tut();
    }

    /// <summary>The first level's pages were closed: its drawing lesson follows.</summary>
    public void PagesClosed()
    {
        if (Game.LevelControl.GetLevelNumber() == DRAWING_LEVEL && !LevelProgressionSender.IsLevelComp(DRAWING_LEVEL))
            ShowTutorial();
    }

    // ---- drawing, looking around, Go ----

    public void ShowTutorial()
    {
        if (Store.GetInt(SKIPPED) == 1)
            return;
        PrepareDrawingSteps();
        Activate(TutorialLesson.Drawing);
        StopPointing();
        index = 0;
        Game.DrawControl.TutorialAction(OnBeamDrawed);
        Game.GameController.SetGoAction(OnGoClicked);
        Game.InputController.SetOnDraggedAction(OnDraged);
        OnBeamDrawed();
        isDrawed = false;
        skipBtn?.SetActive(true);
    }

    // Step 0 draws the level's first solution beam; step 1 drags across the view.
    private void PrepareDrawingSteps()
    {
        pointFrom.Clear();
        pointTo.Clear();
        var level = Game.LevelControl.currentLevel;
        if (level?.definition is { } def && def.HintBeams.FirstOrDefault() is var (from, beam) && from != null && def.FindPoint(beam.To) is { } to)
        {
            pointFrom.Add(from.Position);
            pointTo.Add(to.Position);
        }
        pointFrom.Add(new Vector3(LOOK_FROM, 0));
        pointTo.Add(new Vector3(LOOK_TO, 0));
    }

    /// <summary>A beam was drawn (or, once one was, the view dragged): the next demonstration, or the hand on Go.</summary>
    public void OnBeamDrawed()
    {
        isDrawed = true;
        if (index < pointFrom.Count)
        {
            StopCoroutine(moveRoutine);
            moveRoutine = StartCoroutine(MoveBtwnPoints(pointFrom[index], pointTo[index], OnScreen(index)));
        }
        else
        {
            StopCoroutine(moveRoutine);
            moveRoutine = null;
            ShowHand(true);
            if (_animator != null)
            {
                _animator.Enabled = true;
                _animator.Play(PLAY);
            }
            Lesson = TutorialLesson.PressGo;
        }
        index++;
    }

    // The look-around step is given in canvas points; the beams in world points.
    private bool OnScreen(int step) => step == pointFrom.Count - 1;

    public void OnDraged()
    {
        if (isDrawed)
            OnBeamDrawed();
    }

    /// <summary>Go was pressed: the first level's tutorial is done.</summary>
    public void OnGoClicked()
    {
        StopAllCoroutines();
        moveRoutine = null;
        _animator?.Play(IDLE);
        Store.SetInt(TUTORIAL, 1);
        Game.DrawControl.ClearAction();
        Game.GameController.ClearAction();
        Game.InputController.ClearAction();
        skipBtn?.SetActive(false);
        ShowHand(false);
        Lesson = TutorialLesson.None;
    }

    private IEnumerator MoveBtwnPoints(Vector3 p1, Vector3 p2, bool onScreen)
    {
        while (true)
        {
            Press(true);
            PlaceAt(p1, onScreen);
            yield return Hold(PRESS_HOLD, p1, onScreen);
            var t = 0f;
            while (t < 1f)
            {
                t = Math.Clamp(t + Runtime.Clock.DeltaTime / MOVE_TIME, 0f, 1f);
                PlaceAt(Vector3.Lerp(p1, p2, t), onScreen);
                yield return null;
            }
            yield return Hold(PRESS_HOLD, p2, onScreen);
            Press(false);
            yield return Hold(RELEASE_WAIT, p2, onScreen);
        }
    }

    // Waits, keeping the hand on a world point as the camera moves.
    private IEnumerator Hold(float seconds, Vector3 at, bool onScreen)
    {
        var end = Runtime.Clock.Time + seconds;
        while (Runtime.Clock.Time < end)
        {
            PlaceAt(at, onScreen);
            yield return null;
        }
    }

    // ---- deleting a beam ----

    public void ShowLevel2Tut()
    {
        if (Store.GetInt(SKIPPED) == 1)
            return;
        deleteBeam = LayDeleteBeam();
        if (deleteBeam == null)
            return;
        Activate(TutorialLesson.Deletion);
        skipBtn?.SetActive(true);
        StopPointing();
        foreach (var image in new[] { finger, hand })
        {
            if (image != null)
                image.Color = UiColor.White;
        }
        Game.InputController.SetOnDeletedAction(OnBeamDeleted);
        Game.DrawControl.TutorialAction(IronBeamSelected);
        var a = deleteBeam.pointStart.Transform.Position;
        var b = deleteBeam.pointEnd.Transform.Position;
        StopCoroutine(moveRoutine);
        moveRoutine = StartCoroutine(DoubleClickBeam((a + b) / 2f));
    }

    // The prepared beam: a needless one across the second level's two lower anchors, free of cost.
    private BridgeBeam? LayDeleteBeam()
    {
        var level = Game.LevelControl.currentLevel;
        var from = level?.points.FirstOrDefault(p => p.definition.Id == DELETE_BEAM_FROM)?.anchor;
        var to = level?.points.FirstOrDefault(p => p.definition.Id == DELETE_BEAM_TO)?.anchor;
        if (from == null || to == null)
        {
            Log.Warn($"The deletion lesson needs the points {DELETE_BEAM_FROM} and {DELETE_BEAM_TO} of level {DELETION_LEVEL}; it is left out.");
            return null;
        }
        var beam = Game.PoolerManager.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, from.Transform.Position, to.Transform.Position)
        {
            Start = BeamEnd.On(from),
            End = BeamEnd.On(to),
        });
        Game.DrawControl.AddBridgeBeams(beam, true, false);
        return beam;
    }

    private IEnumerator DoubleClickBeam(Vector3 center)
    {
        while (true)
        {
            foreach (var (pressed, seconds) in new[] { (true, DOUBLE_TAP_STEP), (false, DOUBLE_TAP_STEP), (true, DOUBLE_TAP_STEP), (false, DOUBLE_TAP_REST) })
            {
                Press(pressed);
                yield return Hold(seconds, center, false);
            }
        }
    }

    public void OnBeamDeleted()
    {
        StopAllCoroutines();
        moveRoutine = null;
        ShowHand(false);
        Game.InputController.ClearAction();
        Hide();
        skipBtn?.SetActive(false);
    }

    /// <summary>A beam was drawn during the deletion or beam-type lesson: the hand has made its point.</summary>
    public void IronBeamSelected()
    {
        StopAllCoroutines();
        moveRoutine = null;
        ShowHand(false);
        skipBtn?.SetActive(false);
        Lesson = TutorialLesson.None;
    }

    // ---- beam types ----

    /// <summary>The hand taps on a beam-type button at <paramref name="buttonPos"/> (canvas units) until a beam is drawn.</summary>
    public void IntroIronBeam(Vector3 buttonPos)
    {
        Activate(TutorialLesson.BeamType);
        StopPointing();
        Game.DrawControl.TutorialAction(IronBeamSelected);
        StopCoroutine(moveRoutine);
        moveRoutine = StartCoroutine(ClickBeam(buttonPos));
    }

    private IEnumerator ClickBeam(Vector3 buttonPos)
    {
        ShowHand(true);
        PlaceAt(buttonPos, true);
        var pressed = false;
        while (true)
        {
            pressed = !pressed;
            Press(pressed);
            yield return new WaitForSeconds(CLICK_STEP);
        }
    }

    // ---- the fall mode ----

    /// <summary>The fall-mode lesson, once ever: the hand double-taps a beam; the explanation too unless only the tap is taught.</summary>
    public void FallModeIntro(bool onlyDoubleClick)
    {
        if (Store.GetInt(FALLINTRO) == 1)
            return;
        Store.SetInt(FALLINTRO, 1);
        PrepareFallStep();
        Activate(TutorialLesson.FallMode);
        StopPointing();
        Game.DrawControl.SetDeleteAction(OnBeamDeletedFall);
        if (!onlyDoubleClick)
            fallModeIntro?.SetActive(true);
        StopCoroutine(moveRoutine);
        moveRoutine = StartCoroutine(DoubleClickBeam(fallModeDeletePosition));
    }

    // The hand taps the middle of the fall level's first solution beam, which stands built.
    private void PrepareFallStep()
    {
        var level = Game.LevelControl.currentLevel;
        if (level?.definition is { } def && def.HintBeams.FirstOrDefault() is var (from, beam) && from != null && def.FindPoint(beam.To) is { } to)
            fallModeDeletePosition = (from.Position + to.Position) / 2f;
    }

    public void OnBeamDeletedFall()
    {
        Game.DrawControl.ClearAction(OnBeamDeletedFall);
        fallModeIntro?.SetActive(false);
        Hide();
    }

    // ---- skipping and hiding ----

    /// <summary>The skip control: the drawing and deletion lessons end, for good.</summary>
    public void Skip()
    {
        OnGoClicked();
        OnBeamDeleted();
        Store.SetInt(SKIPPED, 1);
    }

    /// <summary>Hides the tutorial and stops its routines.</summary>
    public void Hide()
    {
        StopAllCoroutines();
        moveRoutine = null;
        view?.SetActive(false);
        fallModeIntro?.SetActive(false);
        Lesson = TutorialLesson.None;
    }

    private void Activate(TutorialLesson lesson)
    {
        view?.SetActive(true);
        mainCamera ??= SceneObject.Scene.MainCamera;
        Lesson = lesson;
        ShowHand(true);
    }

    private void StopPointing()
    {
        if (_animator != null)
            _animator.Enabled = false;
    }

    private void ShowHand(bool shown) => goHandObj?.SceneObject.SetActive(shown);

    private void Press(bool pressed)
    {
        HandPressed = pressed;
        clicked?.SetActive(pressed);
        unClicked?.SetActive(!pressed);
    }

    private void PlaceAt(Vector3 point, bool onScreen)
    {
        var canvasPoint = onScreen ? new Vector2(point.X, point.Y) : WorldToCanvas(point);
        HandPosition = canvasPoint;
        goHandObj?.MoveTo(canvasPoint);
    }

    private Vector2 WorldToCanvas(Vector3 world)
    {
        var camera = mainCamera ?? SceneObject.Scene.MainCamera;
        if (camera == null)
            return Vector2.Zero;
        var s = camera.WorldToScreenPoint(world);
        var canvas = goHandObj?.Canvas;
        var pixel = new Vector2(s.X, s.Y);
        return canvas != null ? canvas.PixelToCanvas(pixel) : pixel;
    }

    // The hand points at Go, bobbing.
    protected override void LateUpdate()
    {
        if (_animator is not { Enabled: true } || _animator.CurrentState != PLAY || goTarget == null)
            return;
        var bob = MathF.Sin(_animator.StateTime * MathF.PI * 2f) * 18f;
        var r = goTarget.GetCanvasRect();
        var at = new Vector2(r.X + r.Width * 0.45f, r.Y + r.Height * 0.55f + bob);
        Press(_animator.NormalizedTime > 0.5f);
        HandPosition = at;
        goHandObj?.MoveTo(at);
    }
}

/// <summary>The lesson the hand is giving.</summary>
public enum TutorialLesson
{
    None,
    Drawing,
    PressGo,
    Deletion,
    BeamType,
    FallMode,
}
