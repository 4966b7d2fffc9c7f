using Skyramp.Platform.Os;

namespace Skyramp.Ads.Services;

/// <summary>The store's review: a flow is prepared, then launched once. Each step answers an error name, or none.</summary>
public interface IStoreReview
{
    string? Prepare();
    string? Launch();
}

/// <summary>On the desktop the store's review is the game's store page in the browser.</summary>
public sealed class StorePageReview(string? storePageUrl, Func<Uri, bool>? launcher = null) : IStoreReview
{
    Uri? page;

    public string? Prepare()
    {
        if (!Links.IsWebAddress(storePageUrl, out var uri)) return "InvalidStoreAddress";
        page = uri;
        return null;
    }

    public string? Launch()
    {
        if (page == null) return "NotPrepared";
        try { return (launcher ?? LaunchBrowser)(page) ? null : "LaunchFailed"; }
        catch (Exception e) { return "LaunchFailed: " + e.GetType().Name; }
    }

    static bool LaunchBrowser(Uri uri)
    {
        Links.Launcher(uri);
        return true;
    }
}
