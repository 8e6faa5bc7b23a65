/*
 * Finds by tag what the cut-scene touches, then plays it as one coroutine. OnStart leaves the
 * figure's renderer and animator off, so it is neither drawn nor animated until startEat launches
 * Eating, which turns both on, trades player and main camera for figure and food camera, waits on
 * an animator bool and trades back. Apart from the animator, an object the lookup misses only has
 * its own step skipped.
 */
using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A one-off eating cut-scene for a single food item: the player is swapped for an eating figure
/// seen through the food camera until the figure's animation says it is over, then the food is
/// gone and the component switches itself off.
/// </summary>
public sealed class EatFood : Component
{
    public static readonly int IsEnd = Animator.StringToHash("IsEnd");

    private SceneObject? _mainCamera;
    private SceneObject? _mainCanvasObject;
    private Canvas? _mainCanvas;
    private SceneObject? _foodCamera;
    private SceneObject? _player;
    private SceneObject? _eatingFigure;
    private Animator? _eatingAnimator;
    private SceneObject? _food;
    private SceneObject? _prompt;
    private bool _running;

    public bool IsRunning => _running;

    protected override void OnStart()
    {
        _mainCamera = SceneObject.FindWithTag("MainCamera");
        _mainCanvasObject = SceneObject.FindWithTag("MainCanvas");
        _mainCanvas = _mainCanvasObject?.GetComponentInChildren<Canvas>(includeInactive: true);
        _foodCamera = SceneObject.FindWithTag("camera_food");
        _player = SceneObject.FindWithTag("Player");
        _eatingFigure = SceneObject.FindWithTag("food_room_animation_eating");
        _food = SceneObject.FindWithTag("food");
        _prompt = SceneObject.FindWithTag("TMP_for_prompt");
        if (_eatingFigure != null)
        {
            var mesh = _eatingFigure.GetComponentInChildren<Renderer>(includeInactive: true);
            if (mesh != null) mesh.enabled = false;
            _eatingAnimator = _eatingFigure.GetComponentInChildren<Animator>(includeInactive: true);
            if (_eatingAnimator != null) _eatingAnimator.enabled = false;
        }
    }

    public void startEat()
    {
        // Two guards make the scene one-off: _running refuses a second call while it plays, and
        // enabled, cleared at the end of Eating, refuses later ones.
        if (!enabled || _running) return;
        // Eating uses the animator without a null test, so it must not start without one.
        if (_eatingAnimator == null) { Log.Warning($"{sceneObject.Path}: no eating figure with an animator; nothing to watch"); return; }
        StartRoutine(Eating());
    }

    private IEnumerator Eating()
    {
        _running = true;
        _eatingAnimator!.enabled = true;
        _player?.SetActive(false);
        _eatingFigure?.SetActive(true);
        var mesh = _eatingFigure?.GetComponentInChildren<Renderer>(includeInactive: true);
        if (mesh != null) mesh.enabled = true;
        _mainCamera?.SetActive(false);
        _foodCamera?.SetActive(true);
        // Flipped, not set: the second flip below restores whatever state the canvas had, as long
        // as nothing else changes it in between.
        if (_mainCanvas != null) _mainCanvas.enabled = !_mainCanvas.enabled;
        _prompt?.SetActive(false);
        Log.Info("ГГ");

        // This class only reads IsEnd; until the bool is raised on the animator, the player stays
        // inactive.
        yield return new WaitUntil(() => _eatingAnimator == null || _eatingAnimator.GetBool(IsEnd));

        Log.Info("Зашёл");
        _player?.SetActive(true);
        _eatingFigure?.SetActive(false);
        _mainCamera?.SetActive(true);
        _foodCamera?.SetActive(false);
        if (_mainCanvas != null) _mainCanvas.enabled = !_mainCanvas.enabled;
        _food?.SetActive(false);
        _running = false;
        enabled = false;
    }
}
