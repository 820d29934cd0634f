/*
 * Start runs one coroutine, Sequence, which takes the game from the splash to the main scene,
 * while LoadingBarRoutine runs beside it and draws progress from the same load and start time. The
 * main scene loads in the background with its activation held back, so the privacy steps can wait
 * for the player meanwhile. Sequence then waits for the load and the minimum time, covers the
 * screen, and only then lets the new scene in. The transition reports back through canContinue,
 * which Sequence polls each frame.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>A fill bar, 0..1, for whatever draws it.</summary>
public sealed class LoadingBar : MonoBehaviour
{
    public float fillAmount;
}

/// <summary>
/// The start-up sequence of the first scene: menu music, the main scene loaded in the background,
/// the regional notice, age gate and consent, analytics, cloud sign-in and adverts, a minimum
/// splash time, then the swap to the main scene behind the transition.
/// </summary>
public sealed class SplashScreenController : MonoBehaviour
{
    public const int MainSceneIndex = 1;

    public LoadingBar? loadingBar;
    /// <summary>
    /// Minimum splash time in seconds. The wait and the bar both divide by it, so keep it above
    /// zero.
    /// </summary>
    public float loadingTime = 2f;
    public GameObject? ESRB;
    public GameObject? popup_AgeGate;
    public bool canContinue;
    /// <summary>The main scene by name; when empty, scene number 1.</summary>
    public string mainSceneName = "";
    /// <summary>The sequence has run to its end (tests and diagnostics).</summary>
    public bool finished { get; private set; }

    /// <summary>
    /// The transition currently listened to, or null. Keeping the reference means the handler is
    /// removed from the same object it was added to, even when this component is destroyed halfway.
    /// </summary>
    private ITransition? subscribed;

    protected override void Start() => StartCoroutine(Sequence());

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnTransitionFinished -= FinishTransitionStart;
        subscribed = null;
    }

    public void FinishTransitionStart() => canContinue = true;

    private IEnumerator Sequence()
    {
        SetFill(0);
        yield return null;

        EM.Audio?.PlayMusicFade("Menu", 0.25f);
        EM.Haptics?.Initialize();
        var load = mainSceneName.Length > 0 ? SceneManager.LoadSceneAsync(mainSceneName) : SceneManager.LoadSceneAsync(MainSceneIndex);
        if (load == null)
        {
            DLog.LogError("The main scene is missing; the splash stays up.");
            yield break;
        }
        // While activation is held, progress above 0.89 is taken as loaded; isDone is awaited only
        // after activation is allowed.
        load.allowSceneActivation = false;
        float startTime = Time.time;
        StartCoroutine(LoadingBarRoutine(load, startTime));

        if (!EM.HasSetGDPR)
        {
            // Looks for the region up to three times, 0.3 seconds apart, so an unknown region
            // delays the start by about 0.9 seconds at most.
            for (int look = 0; look < 3 && EM.Region == EM.NoRegion; look++) yield return new WaitForSeconds(0.3f);
            if (EM.Region == "Europe" && ESRB != null)
            {
                ESRB.SetActive(true);
                yield return null;
            }
            while (ESRB != null && ESRB.activeSelf) yield return null;
        }

        if (!EM.KnowsAge && popup_AgeGate != null)
        {
            // The popup ends this step by deactivating itself; the loop only watches its active
            // flag.
            popup_AgeGate.SetActive(true);
            yield return null;
            while (popup_AgeGate.activeSelf) yield return null;
        }

        if (!EM.HasExtraPrivacy)
        {
            EM.Consent.SetDebugMode(EM.IsQA);
            // Analytics starts only after the consent routine has ended, so keep this order.
            yield return EM.Consent.ShowConsentPopupCO();
            EM.Analytics.Initialize();
            yield return null;
        }

        // The sign-in is not awaited; its callback may arrive while the sequence goes on.
        EM.CloudSignIn.SignIn(success => { if (success) EM.OnCloudSignedIn(); });
        EM.Ads.Initialize();
        yield return null;

        // Both conditions must be met: with loadingTime 2 and the load ready after 0.8 seconds,
        // elapsed is 0.4 and the wait goes on. Checks come every 0.25 seconds, so it can end
        // slightly late.
        while (load.progress <= 0.89f || (Time.time - startTime) / loadingTime < 1f)
            yield return new WaitForSeconds(0.25f);

        // Cleared and subscribed before the transition starts, so an old true cannot skip the wait
        // and the end event is not missed.
        canContinue = false;
        subscribed = EM.Transition;
        subscribed.OnTransitionFinished += FinishTransitionStart;
        subscribed.TransitionEnter(false);
        while (!canContinue) yield return null;
        load.allowSceneActivation = true;
        yield return null;

        while (!load.isDone) yield return null;
        yield return null;

        // Persistent objects (the locator and its managers) were taken out of this scene and survive.
        var first = SceneManager.GetActiveScene();
        subscribed.OnTransitionFinished -= FinishTransitionStart;
        subscribed = null;
        // Set before the unload below, which takes away the scene this component was started in.
        finished = true;
        bool firstRun = !SaveManager.VarExists("AllLevelsPlayed");
        if (firstRun)
        {
            EM.Audio?.PlayMusicFade("Gameplay", 1f);
            EM.Analytics.InstalationSource();
        }
        if (first != null) SceneManager.UnloadSceneAsync(first);
    }

    private IEnumerator LoadingBarRoutine(SceneLoadOperation load, float startTime)
    {
        while (load.progress <= 0.89f)
        {
            float elapsed = (Time.time - startTime) / loadingTime;
            // The slower of time and load sets the bar: elapsed 0.5 with progress 0.3 gives 0.285.
            // The factor keeps it below full until the load is ready.
            SetFill(0.95f * Math.Min(elapsed, load.progress));
            yield return null;
        }
        // The load is ready, so only time counts now; if the minimum has already passed, the bar
        // fills at once.
        while (true)
        {
            float elapsed = (Time.time - startTime) / loadingTime;
            if (elapsed >= 1f)
            {
                SetFill(1f);
                yield break;
            }
            SetFill(Math.Clamp(elapsed, 0f, 1f));
            yield return null;
        }
    }

    private void SetFill(float value)
    {
        if (loadingBar != null) loadingBar.fillAmount = value;
    }
}
