namespace PetBastion.Game.Advertising;

/// <summary>
/// A placement on the ad service: keeps one ad of its format loaded, retrying failed loads on a growing
/// schedule, and hands the service's outcomes to the game through the main-thread queue.
/// </summary>
public abstract class Admob : Ads
{
    public Action? OnComplete;
    public Action? OnFail;

    /// <summary>A request is scheduled or under way.</summary>
    public bool requesting;

    /// <summary>Seconds to wait before the next load, by the number of failed loads since the last success.</summary>
    public float[] retryTimes;

    /// <summary>Failed loads since the last success.</summary>
    public int retry;

    private readonly Action runRequest;

    protected Admob(string adUnitId, Type type) : base(adUnitId, type)
    {
        retryTimes = new float[] { 0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600 };
        runRequest = RunRequest;
    }

    public float GetRetryTime(int retry)
    {
        if (retry < 0 || retry >= retryTimes.Length)
            return retryTimes[^1];
        return retryTimes[retry];
    }

    public override void Show(Action? complete, Action? fail)
    {
        OnComplete = complete;
        OnFail = fail;
        if (IsLoaded())
            OnShow();
    }

    public override void Request()
    {
        if (requesting)
            return;
        var dispatcher = QuillMainThreadDispatcher.Instance();
        if (dispatcher is null)
        {
            Log.Warning(GetType().Name + ": no QuillMainThreadDispatcher in the scene, so no ad is requested");
            return;
        }
        requesting = true;
        dispatcher.Enqueue(runRequest, GetRetryTime(retry));
    }

    private void RunRequest()
    {
        try
        {
            OnRequest();
        }
        catch (Exception e)
        {
            // The placement stays idle until something asks again.
            requesting = false;
            Log.Warning(GetType().Name + ": the ad request failed: " + e.Message);
        }
    }

    public abstract void OnRequest();

    public abstract void OnShow();

    public virtual void HandleOnAdFailedToLoad(LoadAdError? error)
    {
        requesting = false;
        retry++;
        Call(OnFail);
        Request();
    }

    /// <summary>A full-screen ad was closed: load the next one.</summary>
    public virtual void HandleOnAdClosed() => Request();

    public virtual void HandleOnAdLoaded()
    {
        requesting = false;
        retry = 0;
    }

    public virtual void DestroyAd()
    {
    }

    public override void Hide()
    {
    }

    /// <summary>Queues <paramref name="callback"/> for the next frame; the delay is not used.</summary>
    public void Call(Action? callback, float delayTime = 0f)
    {
        if (callback is null)
            return;
        var dispatcher = QuillMainThreadDispatcher.Instance();
        if (dispatcher is null)
        {
            Log.Warning(GetType().Name + ": no QuillMainThreadDispatcher in the scene, so a callback is lost");
            return;
        }
        dispatcher.Enqueue(callback);
    }

    public AdRequest GetAdRequest() => new();
}
