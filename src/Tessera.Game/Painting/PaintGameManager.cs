using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The controller of the gameplay screen: loads a level picture (from the picture cache or the asset
/// loader) and hands it to the board owner.
/// </summary>
public partial class PaintGameManager : MonoBehaviour, ILevelBoard
{
    public PaintManager paintManager = null!;
    public PaintCameraController camController = null!;
    public Texture2D? gameTexture;
    Texture2D? ILevelBoard.PictureTexture => gameTexture;
    public RectTransform top = null!, bottom = null!;
    /// <summary>The strip under the bottom bar kept for the banner advert, in the UI's reference units.</summary>
    public float bannerRoom;
    public CanvasScaler canvasScaler = null!;
    /// <summary>Lays the screen out for the window's shape; the board is framed in the room it leaves.</summary>
    public PaintingLayout? layout;
    public float minZoom = 7f;
    public float maxZoom = 10f;
    public string? textureReference;

    /// <summary>The advert bubble offering power-ups.</summary>
    public BubbleAd? adPOW;
    /// <summary>The first and the repeated ad-bubble delays, in seconds.</summary>
    public float adWaitStart = 30, adWaitNext = 360;
    /// <summary>Game time at which the next ad bubble falls due.</summary>
    public float nextPOWAd = -100;

    /// <summary>Counts loads so that the completion of a superseded one is ignored.</summary>
    private int loadGeneration;

    public void LoadGame(string saveValue, string? _textureReference)
    {
        textureReference = _textureReference;
        int generation = ++loadGeneration;
        paintManager.CancelBuild();
        // The board in play is replaced: what it was painting is saved, its camera moves end.
        paintManager.StopListPainting();
        DisarmPowerUps();
        paintManager.StopCameraMoves(completeWin: false);
        TutorialManager.Instance?.HideHints();
        ReserveBannerRoom();
        if (string.IsNullOrEmpty(textureReference))
        {
            DLog.LogError("Texture reference is not assigned.");
            FailBuild();
            return;
        }
        if (LevelTextureCache.DictExists(textureReference))
        {
            gameTexture = LevelTextureCache.GetTexture(textureReference);
            LoadBoard();
        }
        else
        {
            string reference = textureReference;
            Assets.LoadTextureAsync(reference).Completed += handle =>
            {
                if (generation == loadGeneration) OnTextureLoaded(handle);
                else if (handle.Status == AsyncOperationStatus.Succeeded) Assets.Release(handle);
            };
        }
        RestartAdBubble();
    }

    public void OnTextureLoaded(AsyncOperationHandle<Texture2D> handle)
    {
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result == null)
        {
            DLog.LogError("Failed to load texture.");
            FailBuild();
            return;
        }
        gameTexture = LevelTextureCache.StoreLoaded(textureReference!, handle);
        LoadBoard();
        DLog.Log("Texture loaded successfully.");
    }

    public void LoadBoard()
    {
        PaintManager.gridWidth = gameTexture!.width;
        PaintManager.gridHeight = gameTexture.height;
        paintManager.LoadBoard();
    }

    /// <summary>
    /// The bottom bar stands on the banner's strip unless the player is ad-free, so a banner never
    /// covers the palette and the board is framed clear of it before the banner arrives.
    /// </summary>
    private void ReserveBannerRoom() =>
        bottom.anchoredPosition = new System.Numerics.Vector2(bottom.anchoredPosition.X, EM.IsSkipAds ? 0 : bannerRoom);

    /// <summary>Reference units from the window's foot to the bottom bar's top edge.</summary>
    private float BottomEdge => bottom.sizeDelta.Y + bottom.anchoredPosition.Y;

    /// <summary>The window the board is framed in, with the bars and side columns in pixels.</summary>
    public BoardWindow Window()
    {
        layout?.Apply();
        int w = Screen.width, h = Screen.height;
        float scale = Scale;
        var (left, right) = PaintingLayout.SideColumns;
        // A tall window's counts row hangs below the top bar and hides the board under it.
        float topBar = top.sizeDelta.Y + (PaintingLayout.IsWide ? 0f : PaintingLayout.CountsDrop);
        return new BoardWindow(w, h, topBar * scale, BottomEdge * scale, left * scale, right * scale);
    }

    private float Scale => canvasScaler.ComputeScale(new System.Numerics.Vector2(Screen.width, Screen.height));

    /// <summary>
    /// (bottom edge − top bar height) ÷ the UI's reference height. A wide window scales the bars by
    /// more than its height, which that ratio does not follow: there it is the value that centres the
    /// picture between the bars.
    /// </summary>
    public float BarPadding()
    {
        layout?.Apply();
        if (PaintingLayout.IsWide)
            return Screen.height <= 0 ? 0f : (BottomEdge - top.sizeDelta.Y) * Scale / (0.75f * Screen.height);
        float reference = canvasScaler.referenceResolution.Y;
        return reference <= 0 ? 0f : (BottomEdge - top.sizeDelta.Y) / reference;
    }

    private void RestartAdBubble()
    {
        adPOW?.gameObject.SetActive(false);
        adWaitStart = LevelServices.RemoteInt("AdPOWWait_0");
        adWaitNext = LevelServices.RemoteInt("AdPOWWait_1");
        nextPOWAd = Time.time + adWaitStart;
    }

    /// <summary>
    /// Shows the bubble once it is due and a rewarded advert is available. A bubble due while the last
    /// one is still up (leaving as the next falls due) waits for it rather than losing its turn.
    /// </summary>
    private void TickAdBubble()
    {
        if (adPOW is null || adPOW.gameObject.activeSelf || Time.time <= nextPOWAd || !EM.Ads.IsRewardedVideoAvailable()) return;
        adPOW.gameObject.SetActive(true);
        nextPOWAd = Time.time + adWaitNext;
    }

    /// <summary>No board can be built: lift the cover and tell the player.</summary>
    internal void FailBuild()
    {
        if (EM.Transition.HasTransition()) EM.Transition.TransitionExit();
        EM.Notice.Show(Localization.Text("Notice_PictureNotOpened"));
    }
}
