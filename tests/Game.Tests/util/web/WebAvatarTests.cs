/*
 * Drives an avatar component against a loopback server and checks what its image shows, what the
 * shared picture cache holds and how many requests were really sent. Each test registers answers,
 * sets the address and steps frames until the picture arrives or the request ends. A second avatar
 * serves to tell a cache hit from a new download. The cache is reached through a static instance,
 * so its content is checked together with the image.
 */
using Engine.Imaging;
using Engine.Platform;
using Engine.UI;
using SkiaSharp;
using Tesk;

namespace Game.Tests.Util.Web;

public sealed class WebAvatarTests : IDisposable
{
    private readonly WebFixture _f = new();
    private readonly WebAvatar _avatar;
    private readonly RawImage _image;

    /// <summary>
    /// The fixture is a field initializer and so runs before this body; the runtime therefore
    /// exists when the canvas and the component are created.
    /// </summary>
    public WebAvatarTests()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        _image = UiFactory.Create<RawImage>("Avatar", canvas.Transform);
        _avatar = _image.GameObject.AddComponent<WebAvatar>();
        _avatar.image = _image;
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(SKEncodedImageFormat.Png, "image/png")]
    [InlineData(SKEncodedImageFormat.Jpeg, "image/jpeg")]
    public void A_picture_is_loaded_shown_and_cached(SKEncodedImageFormat format, string type)
    {
        _f.Server.Answer("/face", Encode(40, 30, format), type);

        _avatar.Url = "face";
        _f.StepUntil(() => _image.texture is not null);

        // Unequal sides, so a swapped width and height would be noticed.
        Assert.Equal((40, 30), (_image.texture!.Width, _image.texture.Height));
        Assert.Equal(["face"], WebAvatarCache.Instance.Addresses);

        var second = SecondAvatar();
        second.Url = "face";
        // No frame is stepped after the address is set: a cached picture has to appear within the
        // setter, as the same object.
        Assert.Same(_image.texture, second.image!.texture);
        Assert.Equal(1, _f.Server.CountOf("/face"));
    }

    [Fact]
    public void A_json_answer_redirects_and_the_redirect_is_remembered()
    {
        _f.Server.Answer("/pic", Encode(8, 8), "image/png");
        // Each slash of the address is written as \/, a legal JSON escape, and the query holds a
        // raw space. The avatar must undo the first and turn the second into %20.
        _f.Server.Answer("/who", $$$"""{"data":{"url":"{{{_f.Server.Base.Replace("/", "\\/", StringComparison.Ordinal)}}}pic?size=a b"}}""", "application/json");

        _avatar.Url = "who";
        _f.StepUntil(() => _image.texture is not null);

        var target = _f.Server.Base + "pic?size=a%20b";
        Assert.Equal(target, _avatar.Url);
        Assert.True(WebAvatarCache.Instance.TryGetRedirect("who", out var remembered));
        Assert.Equal(target, remembered);

        // The first address now goes straight to the cached target.
        var second = SecondAvatar();
        second.Url = "who";
        Assert.Equal(target, second.Url);
        Assert.Same(_image.texture, second.image!.texture);
        Assert.Equal(1, _f.Server.CountOf("/who"));
        // Counting ignores the query, so this covers the redirected address. Two avatars together
        // cost one request for each path.
        Assert.Equal(1, _f.Server.CountOf("/pic"));
    }

    [Fact]
    public void The_26th_picture_evicts_the_oldest_and_destroys_it()
    {
        var picture = Encode(4, 4);
        var shown = new List<Picture>();
        for (var i = 0; i < 26; i++)
        {
            _f.Server.Answer($"/p{i}", picture, "image/png");
            _avatar.Url = $"p{i}";
            // This wait relies on a new address clearing the shown picture; if the old one stayed,
            // the condition would hold at once and the list would collect the wrong pictures.
            _f.StepUntil(() => _image.texture is not null);
            shown.Add(_image.texture!);
        }

        var cache = WebAvatarCache.Instance;
        Assert.Equal(WebAvatar.MaxCacheAllowed, cache.Addresses.Count);
        // Addresses run from oldest to newest: after p0 to p25, p0 is gone and p1 leads the
        // remaining 25.
        Assert.Equal("p1", cache.Addresses[0]);
        Assert.False(cache.TryGet("p0", out _));
        Assert.True(shown[0].IsDestroyed);
        Assert.DoesNotContain(shown.Skip(1), p => p.IsDestroyed);
    }

    public static TheoryData<string, byte[], string> Unusable() => new()
    {
        { "corrupt picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4], "image/png" },
        { "picture too large", Encode(300, 300), "image/png" },
        { "json without an address", """{"data":{}}"""u8.ToArray(), "application/json" },
        { "not json", "hello"u8.ToArray(), "text/html" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_answer_logs_one_warning_and_keeps_the_default(string name, byte[] body, string type)
    {
        var fallback = new Picture(1, 1, [9, 9, 9, 255]);
        WebAvatar.DefaultTexture = fallback;
        // The limit is 40,000 pixels; the 300 by 300 picture has 90,000 and is refused although it
        // is a valid file.
        _avatar.maxPicturePixels = 200 * 200;
        _f.Server.Answer("/bad", body, type);

        _avatar.Url = "bad";
        _f.StepUntil(() => _f.Web.RunningCount == 0);
        // One more frame after the request has ended, before the outcome is judged.
        _f.Host.Step();

        Assert.Same(fallback, _image.texture);
        Assert.Empty(WebAvatarCache.Instance.Addresses);
        Assert.Single(_f.Log.Lines, l => l.Level == LogLevel.Warning);
        // The case name serves only as the failure message.
        Assert.False(_avatar.IsDestroyed, name);
    }

    [Fact]
    public void A_new_address_aborts_the_old_request_and_an_inactive_avatar_shows_the_default()
    {
        _f.Server.Hang("/slow");
        _f.Server.Answer("/fast", Encode(4, 4), "image/png");

        _avatar.Url = "slow";
        _avatar.Url = "fast";
        _f.StepUntil(() => _image.texture is not null);
        // The fixture's limit of 600 game seconds is 36,000 frames, more than the wait can step in
        // its 10 seconds, so the hanging request can only have ended by being aborted.
        Assert.False(_f.Web.IsRunning("slow"));
        var loaded = _image.texture;

        _avatar.GameObject.SetActive(false);
        Assert.Null(_image.texture);
        _avatar.GameObject.SetActive(true);
        // The picture returns as the same object, without a frame being stepped.
        Assert.Same(loaded, _image.texture);
    }

    private static byte[] Encode(int width, int height, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Orange);
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>
    /// Placed beside the first avatar under the same parent, with its image assigned by hand as in
    /// the constructor.
    /// </summary>
    private WebAvatar SecondAvatar()
    {
        var image = UiFactory.Create<RawImage>("Other", _image.Transform.Parent);
        var avatar = image.GameObject.AddComponent<WebAvatar>();
        avatar.image = image;
        return avatar;
    }
}
