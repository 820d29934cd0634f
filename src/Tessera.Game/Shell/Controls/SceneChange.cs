using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;

namespace Tessera.Game.Shell;

/// <summary>Changes from the active scene to another one behind the transition.</summary>
public static class SceneChange
{
    /// <summary>Starts the change on <paramref name="owner"/>'s routine; a scene that does not exist is
    /// refused before the screen is covered. Returns whether the change started.</summary>
    public static bool Start(MonoBehaviour owner, string sceneName)
    {
        if (!SceneManager.Exists(sceneName))
        {
            DLog.LogError("Scene " + sceneName + " does not exist; staying here.");
            return false;
        }
        // The routine must outlive the scene it starts in, so it runs on a persistent runner.
        var runner = new GameObject("Scene change to " + sceneName).AddComponent<RoutineRunner>();
        runner.StartCoroutine(Change(runner, sceneName));
        return true;
    }

    private static IEnumerator Change(RoutineRunner runner, string sceneName)
    {
        var from = SceneManager.GetActiveScene();
        var load = SceneManager.LoadSceneAsync(sceneName)!;
        load.allowSceneActivation = false;
        EM.Transition.TransitionEnter(false);
        EM.Audio?.StopMusicFade(1f);
        while (EM.Transition.isTransitionRunning) yield return null;
        while (load.progress <= 0.89f) yield return null;
        load.allowSceneActivation = true;
        while (!load.isDone) yield return null;
        if (from != null) SceneManager.UnloadSceneAsync(from);
        SceneManager.SetActiveScene(load.scene);
        EM.Transition.TransitionExit();
        EngineObject.Destroy(runner.gameObject);
    }

    private sealed class RoutineRunner : MonoBehaviour { }
}
