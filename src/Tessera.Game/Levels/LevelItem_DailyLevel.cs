using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;
using Timer = Tessera.Game.Timing.Timer;

namespace Tessera.Game.Levels;

/// <summary>
/// One day of the daily calendar over a <see cref="LevelItem"/> thumbnail: its day number, the
/// advert gate of a never-painted past day, and for today a countdown to the next day, after which
/// it moves on to the new day by itself. A finished day cannot be opened.
/// </summary>
public sealed class LevelItem_DailyLevel : MonoBehaviour
{
    public LevelItem item = null!;
    public GameManager? gManager;
    public Text? timerTxt, dayTxt;
    /// <summary>The large play button of the today panel; it always starts the day, never through an advert.</summary>
    public BasicButton? mainPlay;

    public int year { get; private set; }
    public int month { get; private set; }
    public int day { get; private set; }
    public bool finished { get; private set; }
    /// <summary>The day has a picture (an item without one stays hidden).</summary>
    public bool hasPicture { get; private set; }

    private Coroutine? timerCo;
    private DateTime? timerEnd;

    /// <summary>Sets the item to a day; true when that day is finished. A day without a picture hides the item.</summary>
    public bool SetLevelItem(int year, int month, int day, GameManager? gameManager = null, bool canBeAd = false)
    {
        gManager ??= gameManager;
        (this.year, this.month, this.day) = (year, month, day);
        if (dayTxt != null) dayTxt.text = day.ToString("00", CultureInfo.InvariantCulture);
        string? reference = gManager?.GetAssetReferenceWithIDs(year, month, day);
        hasPicture = gManager != null && reference != null;
        if (!hasPicture)
        {
            finished = false;
            item.ReleaseTexture();
            gameObject.SetActive(false);
            return false;
        }
        item.InitDailyLevelItem(year, month, day, gManager!, canBeAd);
        finished = item.percentage == 100;
        item.workButton.interactable = !finished;
        if (mainPlay != null)
        {
            mainPlay.interactable = !finished;
            mainPlay.gameObject.SetActive(!finished);
        }
        gameObject.SetActive(true);
        return finished;
    }

    /// <summary>Sets the item to a day with its countdown to the next day (never advert-gated); true when finished.</summary>
    public bool SetLevelItemWithTimer(int year, int month, int day, GameManager? gameManager = null)
    {
        StopTimer();
        var end = DailyCalendar.CountdownEnd(new DateTime(year, month, day));
        timerEnd = end;
        if (timerTxt != null) timerTxt.text = Timer.Step(end, DailyClock.DeviceLocalNow).text;
        bool done = SetLevelItem(year, month, day, gameManager);
        if (timerCo == null) StartTimer();
        return done;
    }

    /// <summary>Starts the prepared countdown (it runs while the item is shown).</summary>
    public void StartTimer()
    {
        if (timerEnd is not DateTime end || !gameObject.activeInHierarchy) return;
        StopTimer();
        DLog.Log($"Daily countdown for {LevelKeys.DailyKey(year, month, day)} runs to {end:yyyy-MM-dd HH:mm:ss} local");
        timerCo = StartCoroutine(Timer.RunTimer(end, timerTxt, Refresh, DailyClock.Device));
    }

    private void StopTimer()
    {
        if (timerCo != null) StopCoroutine(timerCo);
        timerCo = null;
    }

    protected override void OnEnable()
    {
        if (timerEnd != null && timerCo == null) StartTimer();
    }

    protected override void OnDisable() => timerCo = null;

    /// <summary>The countdown ended: the item moves on to the device's new day.</summary>
    public void Refresh()
    {
        timerCo = null;
        var today = DailyClock.DeviceLocalNow;
        SetLevelItemWithTimer(today.Year, today.Month, today.Day, gManager);
    }

    /// <summary>The main play button: starts the day at once.</summary>
    public void PlayDirectly()
    {
        if (!finished) gManager?.StartDailyGame(year, month, day);
    }
}
