/*
 * Runs scene changes as routines guarded by one busy flag. LoadScene and UnloadActiveScene set the
 * flag and start a routine, which waits for the engine's operations, clears the flag and then
 * calls back.
 */
using System.Collections;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Scenes;

namespace Phalanx.Game.Core;

/// <summary>
/// Loads and unloads scenes one request at a time. A request made while another runs is dropped,
/// callback included; nothing is queued.
/// </summary>
public sealed class SceneManagerController : SingletonComponent<SceneManagerController>
{
    private bool _isBusy;

    public bool IsBusy => _isBusy;

    public void LoadScene(string newSceneName, SceneMode sceneMode, bool setAcvtive, Action? onComplete)
    {
        if (_isBusy)
        {
            return;
        }

        // Set before the routine starts, so a second call in the same frame is already refused.
        _isBusy = true;
        StartRoutine(LoadRoutine(newSceneName, sceneMode, setAcvtive, onComplete));
    }

    public void UnloadActiveScene(Action? onComplete)
    {
        if (_isBusy)
        {
            return;
        }

        _isBusy = true;
        StartRoutine(UnloadRoutine(onComplete));
    }

    /// <summary>
    /// A routine cut short would not reach its own reset, and a flag left set would block every
    /// later request.
    /// </summary>
    protected override void OnBecameInactive() => _isBusy = false;

    private IEnumerator LoadRoutine(string newSceneName, SceneMode sceneMode, bool setAcvtive, Action? onComplete)
    {
        var scenes = World.Scenes;
        // Replace without an active scene skips the unload and acts like Additive.
        if (sceneMode == SceneMode.Replace && scenes.ActiveScene is { } active)
        {
            var unload = scenes.Unload(active);
            yield return Wait.Until(() => unload.IsDone);
        }

        var load = scenes.Load(newSceneName, sceneMode == SceneMode.Single ? SceneLoadMode.Single : SceneLoadMode.Additive);
        yield return Wait.Until(() => load.IsDone);
        if (setAcvtive)
        {
            yield return Wait.EndOfFrame;
            // A scene not found by name is simply not activated; the callback still runs.
            if (scenes.GetByName(newSceneName) is { } loaded)
            {
                scenes.SetActive(loaded);
            }
        }

        // Cleared before the callback, so the callback itself can request the next scene.
        _isBusy = false;
        onComplete?.Invoke();
    }

    private IEnumerator UnloadRoutine(Action? onComplete)
    {
        var scenes = World.Scenes;
        // With no active scene the routine completes at once and still calls back.
        if (scenes.ActiveScene is { } active)
        {
            var unload = scenes.Unload(active);
            yield return Wait.Until(() => unload.IsDone);
        }

        _isBusy = false;
        onComplete?.Invoke();
    }
}
