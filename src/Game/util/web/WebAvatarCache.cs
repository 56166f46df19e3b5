using Engine.Imaging;

namespace Tesk;

/// <summary>
/// The pictures every <see cref="WebAvatar"/> shares for the app run: at most
/// <see cref="WebAvatar.MaxCacheAllowed"/>, the oldest loaded going first (destroyed at once), and
/// the addresses that answered with a redirect. Nothing of it reaches the disk; the redirect map
/// is never trimmed. App-wide, main thread only.
/// </summary>
public sealed class WebAvatarCache : Singleton<WebAvatarCache>
{
    /// <summary>Shown while an avatar has nothing loaded; none shows an empty image.</summary>
    public Picture? defaultTexture;

    private readonly List<string> _cacheList = [];
    private readonly Dictionary<string, Picture> _cacheDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _redirectCacheDict = new(StringComparer.Ordinal);

    /// <summary>Cached addresses, oldest first.</summary>
    public IReadOnlyList<string> Addresses => _cacheList;

    public bool TryGet(string url, out Picture picture) => _cacheDict.TryGetValue(url, out picture!);

    public bool TryGetRedirect(string url, out string target) => _redirectCacheDict.TryGetValue(url, out target!);

    public void AddRedirect(string url, string target) => _redirectCacheDict[url] = target;

    /// <summary>Keeps <paramref name="picture"/> for <paramref name="url"/>, dropping the oldest beyond the limit.</summary>
    public void Add(string url, Picture picture)
    {
        if (_cacheDict.Remove(url, out var old))
        {
            // The same address loaded twice (two avatars at once): the newer picture replaces it.
            _cacheList.Remove(url);
            if (old != picture)
            {
                old.Destroy();
            }
        }

        _cacheList.Add(url);
        _cacheDict[url] = picture;
        while (_cacheList.Count > WebAvatar.MaxCacheAllowed)
        {
            var oldest = _cacheList[0];
            _cacheList.RemoveAt(0);
            if (_cacheDict.Remove(oldest, out var gone))
            {
                gone.Destroy();
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var picture in _cacheDict.Values)
        {
            picture.Destroy();
        }

        _cacheDict.Clear();
        _cacheList.Clear();
        base.OnDestroy();
    }
}
