using Engine.Core;
using Engine.Imaging;
using Engine.Platform;
using Engine.UI;

namespace Tesk;

/// <summary>
/// A UI picture loaded from an address into <see cref="image"/>. Pictures are shared through
/// <see cref="WebAvatarCache"/>; an address that answers with JSON (not an image) names the
/// picture's real address at "data" / "url", which is followed and remembered. Until a picture
/// has arrived, and whenever the avatar is inactive, it shows <see cref="DefaultTexture"/>.
/// A failed request or a picture that cannot be read is logged and leaves the default in place.
/// Only PNG and JPEG are read, of at most <see cref="maxPicturePixels"/> pixels. Main thread only.
/// </summary>
public sealed class WebAvatar : Component
{
    public const int MaxCacheAllowed = 25;

    // Redirects that point back at each other must not hold the frame forever.
    private const int MaxRedirects = 8;

    public RawImage? image;

    /// <summary>Largest picture accepted, in pixels (width × height).</summary>
    public long maxPicturePixels = 2048L * 2048L;

    private string _url = string.Empty;

    /// <summary>The picture shown while nothing is loaded, for every avatar.</summary>
    public static Picture? DefaultTexture
    {
        get => WebAvatarCache.Instance.defaultTexture;
        set => WebAvatarCache.Instance.defaultTexture = value;
    }

    public string Url
    {
        get => _url;
        set
        {
            value ??= string.Empty;
            if (value == _url)
            {
                return;
            }

            if (_url.Length > 0)
            {
                WebRequest.Abort(_url);
            }

            _url = value;
            Show(DefaultTexture);
            if (value.Length == 0)
            {
                return;
            }

            if (IsActiveAndEnabled)
            {
                Load();
            }
            else if (WebAvatarCache.Instance.TryGet(value, out var cached))
            {
                Show(cached);
            }
        }
    }

    /// <summary>Shows the picture of <see cref="Url"/>: from the cache, or else by sending for it.</summary>
    public void Load()
    {
        var cache = WebAvatarCache.Instance;
        for (var hops = 0; _url.Length > 0; hops++)
        {
            if (cache.TryGet(_url, out var cached))
            {
                Show(cached);
                return;
            }

            if (!cache.TryGetRedirect(_url, out var target) || target == _url)
            {
                break;
            }

            if (hops == MaxRedirects)
            {
                Log.Warning($"WebAvatar: \"{_url}\" redirects more than {MaxRedirects} times; nothing is loaded.");
                return;
            }

            _url = target;
        }

        if (_url.Length == 0)
        {
            return;
        }

        var requested = _url;
        WebRequest.Send(requested, result => Loaded(requested, result));
    }

    protected override void OnEnable()
    {
        if (image is not null && image.texture == DefaultTexture)
        {
            Load();
        }
    }

    protected override void OnDisable()
    {
        if (_url.Length > 0)
        {
            Show(DefaultTexture);
        }
    }

    private void Loaded(string requested, WebRequest.Result result)
    {
        if (!result.IsSuccess)
        {
            Log.Warning($"WebAvatar: \"{requested}\" failed: {result.Error}");
            return;
        }

        var type = result.GetHeader("Content-Type") ?? string.Empty;
        if (!type.StartsWith("image/", StringComparison.OrdinalIgnoreCase))
        {
            Redirect(requested, result);
            return;
        }

        if (!PictureDecoder.TryDecode(result.Bytes, out var picture, out var error, maxPicturePixels))
        {
            Log.Warning($"WebAvatar: the picture from \"{requested}\" cannot be shown: {error}");
            return;
        }

        if (!IsDestroyed)
        {
            Show(picture);
        }

        WebAvatarCache.Instance.Add(requested, picture!);
    }

    private void Redirect(string requested, WebRequest.Result result)
    {
        var target = result.Dictionary is { } answer && answer.TryGetValue("data", out var data)
            && data is Dictionary<string, object?> inner && inner.TryGetValue("url", out var url) && url is string s
            ? s.Replace("\\", string.Empty, StringComparison.Ordinal)
            : null;
        if (target is null || !Uri.TryCreate(target, UriKind.Absolute, out var uri))
        {
            Log.Warning($"WebAvatar: \"{requested}\" answered neither a picture nor an address of one.");
            return;
        }

        var escaped = uri.AbsoluteUri;
        WebAvatarCache.Instance.AddRedirect(requested, escaped);
        if (!IsDestroyed)
        {
            Url = escaped;
        }
    }

    private void Show(Picture? picture)
    {
        if (image is not null)
        {
            image.texture = picture;
        }
    }
}
