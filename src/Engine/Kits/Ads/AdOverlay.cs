/*
 * Turns queued requests into full-screen advertisements and builds the banners that sit in the
 * strip. Enqueue stores a request, OnFrame opens the oldest one when the screen is free, and
 * Finish tears it down and reports the outcome through the request's callback. While `_current` is
 * set, OnFrameStart withholds input from the game and OnLateFrame keeps the cursor free; Open
 * saves the cursor and pointer state that Uncover later puts back. CoverView keeps no clock of its
 * own and redraws from the request's Elapsed. Banners bypass the queue: CreateBanner returns a
 * view that its owner shows, hides and destroys.
 */
using System.Numerics;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Kits.Ads;

/// <summary>One advertisement waiting for, or on, the full-screen overlay.</summary>
public sealed class AdShowRequest
{
    /// <summary>
    /// The timing and test settings are copied here, so changing the AdSimulation afterwards does
    /// not affect a request that is already waiting or on screen.
    /// </summary>
    internal AdShowRequest(AdFormat format, string network, AdCreative creative, AdSimulation settings,
        AdShowOutcome? scripted, Action opened, Action<AdShowOutcome> finished)
    {
        Format = format;
        Network = network;
        Creative = creative;
        TestMode = settings.TestMode;
        // The half-second floor also keeps the progress bar's division by VideoSeconds away from
        // zero.
        VideoSeconds = MathF.Max(0.5f, settings.VideoSeconds);
        // A negative delay becomes 0, which makes an interstitial closable from its first frame,
        // since Elapsed also starts at 0.
        CloseDelay = MathF.Max(0f, settings.CloseDelay);
        Scripted = scripted;
        Opened = opened;
        Finished = finished;
    }

    public AdFormat Format { get; }
    public string Network { get; }
    public AdCreative Creative { get; }
    public bool TestMode { get; }
    public float VideoSeconds { get; }
    public float CloseDelay { get; }

    /// <summary>Real seconds it has been on screen.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>
    /// A waiting request has both flags false; Open sets IsOnScreen, and Finish clears it and sets
    /// IsDone, after which the request is not used again.
    /// </summary>
    public bool IsOnScreen { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>A rewarded video has run to its end.</summary>
    public bool Completed => Format == AdFormat.RewardedVideo && Elapsed >= VideoSeconds;

    /// <summary>Whole seconds left of a rewarded video.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(VideoSeconds - Elapsed - 1e-4f));

    /// <summary>The close button is offered: an interstitial after its delay, a video once it has run out.</summary>
    public bool CanClose => Format == AdFormat.RewardedVideo ? Completed : Elapsed >= CloseDelay;

    /// <summary>
    /// Null leaves the ending to the player; a value makes OnFrame end the advertisement on the
    /// frame after it opened.
    /// </summary>
    internal AdShowOutcome? Scripted { get; }
    internal Action Opened { get; }
    internal Action<AdShowOutcome> Finished { get; }
    /// <summary>
    /// The overlay's frame counter at opening. OnFrame compares it with the current count so that
    /// neither time nor a scripted ending applies on the opening frame.
    /// </summary>
    internal int OpenedFrame;
}

/// <summary>Where a banner sits: at a point of its own, in the top strip, or at the bottom.</summary>
public enum AdBannerPlacement
{
    /// <summary>
    /// Uses the caller's own point, measured from the top-left corner; Top and Bottom ignore that
    /// point.
    /// </summary>
    Custom,
    Top,
    Bottom,
}

/// <summary>A banner on the overlay's banner strip; shown, hidden or gone.</summary>
public sealed class AdBannerView
{
    private readonly AdOverlay _overlay;

    /// <summary>
    /// The view takes over a root that CreateBanner has already built and left inactive, so IsShown
    /// is false until Show is called.
    /// </summary>
    internal AdBannerView(AdOverlay overlay, SceneObject root)
    {
        _overlay = overlay;
        Root = root;
    }

    internal SceneObject Root { get; }

    /// <summary>
    /// The destroyed flag is tested first, so the root is not touched once it has been given up for
    /// destruction.
    /// </summary>
    public bool IsShown => !IsDestroyed && Root.ActiveSelf;

    /// <summary>The player clicked the banner.</summary>
    public event Action? Clicked;

    /// <summary>
    /// An event can be raised only from inside its own class, so the banner's button is wired to
    /// this method instead.
    /// </summary>
    internal void RaiseClicked() => Clicked?.Invoke();
    public bool IsDestroyed { get; private set; }

    /// <summary>Its rectangle in window pixels, from the last layout.</summary>
    public Rect ScreenRect => Root.GetComponent<UIRect>()?.ScreenRect ?? default;

    public void Show()
    {
        // Calls after Destroy do nothing, so an owner may keep a stale view and still call Show,
        // Hide or PlaceAt on it.
        if (!IsDestroyed) Root.SetActive(true);
    }

    public void Hide()
    {
        if (!IsDestroyed) Root.SetActive(false);
    }

    public void PlaceAt(AdBannerPlacement placement, Vector2 custom)
    {
        if (!IsDestroyed) _overlay.Place(Root, placement, custom);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Set before the root is destroyed, so a second Destroy, or one made while the first is
        // running, returns early.
        IsDestroyed = true;
        _overlay.World.Destroy(Root);
    }
}

/// <summary>
/// The networks' drawing surface: full-screen advertisements, one at a time and in the order they were
/// asked for, over everything else; and banners in the top strip. Both live on objects kept across scene
/// loads, so an advertisement stays up while the scene under it changes. While one covers the screen the
/// game beneath gets no input: keys, buttons, sticks and mouse motion are cleared at the start of the
/// frame, the cursor is set free and the pointer reaches only the advertisement.
/// </summary>
public sealed class AdOverlay : WorldSystem
{
    /// <summary>Over every canvas of the game.</summary>
    public const int CoverSortOrder = 30000;
    /// <summary>
    /// Below CoverSortOrder, so a full-screen advertisement also covers the banners.
    /// </summary>
    public const int BannerSortOrder = 29000;

    /// <summary>Reference size of a banner and the height of the strip it sits in.</summary>
    public static readonly Vector2 BannerSize = new(640f, 64f);
    /// <summary>
    /// Gap between a banner and the screen edge. A top banner therefore spans 4 to 68 reference
    /// pixels, which matches the strip height of 64 + 4 = 68.
    /// </summary>
    public const float BannerMargin = 4f;

    /// <summary>Height of the strip a top banner takes, its margin included, in reference pixels.</summary>
    public static float BannerStripHeight => BannerSize.Y + BannerMargin;

    /// <summary>
    /// Holds waiting requests in order of arrival; the one on screen has already been removed and
    /// lives in `_current`.
    /// </summary>
    private readonly List<AdShowRequest> _queue = new();
    /// <summary>
    /// Stands in as the interface's pointer source while an advertisement is up, and is refilled
    /// from the real source by GateInput.
    /// </summary>
    private readonly PointerState _gatedPointer = new();
    private SceneObject? _coverRoot, _bannerRoot;
    private AdShowRequest? _current;
    private CoverView? _view;
    /// <summary>
    /// The source and cursor state found by Open. They are valid only while an advertisement is up,
    /// and Uncover restores them before another can open, so back-to-back advertisements do not
    /// save each other's state.
    /// </summary>
    private IPointerSource? _pointerBeforeCover;
    private bool _cursorBeforeCover;
    private int _frame;

    /// <summary>Just after the input system has read the devices, before the controls and the interface use them.</summary>
    public override int Order => InputSystem.SystemOrder + 5;

    public static AdOverlay Of(World world) => world.GetSystem<AdOverlay>();

    /// <summary>A full-screen advertisement is on screen.</summary>
    public bool IsCovering => _current != null;

    public AdShowRequest? Current => _current;

    /// <summary>Advertisements waiting for the one on screen to end.</summary>
    public int Waiting => _queue.Count;

    /// <summary>
    /// Nothing is shown yet: the request waits for an OnFrame that finds the screen free. The same
    /// object is returned so the caller can follow its progress.
    /// </summary>
    internal AdShowRequest Enqueue(AdShowRequest request)
    {
        _queue.Add(request);
        return request;
    }

    /// <summary>Ends the advertisement on screen as the player's close, skip or watch would (no effect when none).</summary>
    public void Finish(AdShowOutcome outcome)
    {
        var r = _current;
        // Guards against ending twice, for example when a button click and a callback both ask for
        // it.
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        r.IsOnScreen = false;
        _current = null;
        if (_view != null) World.Destroy(_view.Root);
        _view = null;
        Uncover();
        // Called last, with `_current` cleared and the cursor and pointer restored, so the
        // callback sees the game's state and may enqueue another advertisement.
        r.Finished(outcome);
    }

    /// <summary>The close button: a finished video counts as watched, an earlier close as skipped.</summary>
    public void Close()
    {
        // Serves both the close button and the call to action. CanClose already requires a video
        // to be completed, so a video closed here ends as Watched; leaving one early goes through
        // Skip.
        var r = _current;
        if (r == null || !r.CanClose) return;
        Finish(r.Format == AdFormat.RewardedVideo && !r.Completed ? AdShowOutcome.Skipped : AdShowOutcome.Watched);
    }

    /// <summary>The skip button of a video.</summary>
    public void Skip()
    {
        // Interstitials and completed videos are ignored, so a late skip cannot take away a reward
        // already earned.
        if (_current is { Format: AdFormat.RewardedVideo } r && !r.Completed) Finish(AdShowOutcome.Skipped);
    }

    // ---- frame -------------------------------------------------------------------------------

    protected internal override void OnFrameStart()
    {
        // Advanced before anything else in the frame, so OpenedFrame and the checks in OnFrame use
        // the same count.
        _frame++;
        if (_current != null) GateInput();
    }

    protected internal override void OnFrame()
    {
        if (_current == null && _queue.Count > 0) Open();
        // Read again after Open, because the Opened callback may already have finished the
        // advertisement and left this null.
        var r = _current;
        if (r == null) return;
        // The opening frame's delta covers time before the advertisement appeared, so it is not
        // counted. Unscaled time keeps the countdown independent of the game's time scale.
        if (r.OpenedFrame < _frame) r.Elapsed += World.Clock.UnscaledDeltaTime;
        // A request opened on frame 10 with a scripted outcome ends on frame 11, after covering
        // the screen once.
        if (r.Scripted is { } outcome && r.OpenedFrame < _frame)
        {
            // The advertisement has been on screen by now, so a scripted Failed is reported as
            // Skipped.
            Finish(outcome == AdShowOutcome.Failed ? AdShowOutcome.Skipped : outcome);
            return;
        }
        _view?.Update(r);
    }

    protected internal override void OnLateFrame()
    {
        // A level may capture the cursor during its own steps; the advertisement needs it free.
        if (_current != null) World.GetSystem<InputSystem>().CursorLocked = false;
    }

    /// <summary>
    /// Expects a non-empty queue and no current advertisement; OnFrame checks both.
    /// </summary>
    private void Open()
    {
        var r = _queue[0];
        _queue.RemoveAt(0);
        _current = r;
        r.IsOnScreen = true;
        r.OpenedFrame = _frame;
        var input = World.GetSystem<InputSystem>();
        var ui = World.GetSystem<UISystem>();
        // Both values must be saved before they are replaced, or Uncover would restore the
        // advertisement's own settings.
        _cursorBeforeCover = input.CursorLocked;
        _pointerBeforeCover = ui.PointerSource;
        ui.PointerSource = _gatedPointer;
        // Parks the pointer far off screen, unpressed, until the next GateInput copies the real
        // one, so the click that led here cannot land on the new buttons.
        _gatedPointer.Position = new Vector2(-10000f, -10000f);
        _gatedPointer.PrimaryDown = false;
        _view = new CoverView(this, CoverRoot(), r);
        // Fills in pictures, texts and button states at once, so the widgets do not appear with
        // their initial contents.
        _view.Update(r);
        // Runs last, when the view and input gate are in place, so a callback that calls Finish
        // tears down a complete setup.
        r.Opened();
    }

    private void Uncover()
    {
        var ui = World.GetSystem<UISystem>();
        // Restores the pointer only if the gate is still installed; a source that other code set
        // in the meantime is kept.
        if (_pointerBeforeCover != null && ReferenceEquals(ui.PointerSource, _gatedPointer)) ui.PointerSource = _pointerBeforeCover;
        _pointerBeforeCover = null;
        World.GetSystem<InputSystem>().CursorLocked = _cursorBeforeCover;
    }

    private void GateInput()
    {
        var input = World.GetSystem<InputSystem>();
        input.CursorLocked = false;
        var source = _pointerBeforeCover;
        if (source != null)
        {
            // The real pointer is copied before the input frame is cleared, which matters for a
            // source that reads its values from that frame.
            _gatedPointer.Position = source.Position;
            _gatedPointer.PrimaryDown = source.PrimaryDown;
            _gatedPointer.WheelDelta = source.WheelDelta;
            // The wheel movement is taken over rather than shared: zeroing it at the source stops
            // the same step from being copied again next frame.
            if (source is PointerState written) written.WheelDelta = 0f;
        }
        // The input system has already filled this frame, since its order is 5 lower, so clearing
        // it here hides the devices from systems that run later.
        input.Current.BeginFrame();
    }

    // ---- objects -----------------------------------------------------------------------------

    private SceneObject CoverRoot() => _coverRoot = LiveRoot(_coverRoot, "AdOverlay", CoverSortOrder);

    private SceneObject BannerRoot() => _bannerRoot = LiveRoot(_bannerRoot, "AdBannerStrip", BannerSortOrder);

    private SceneObject LiveRoot(SceneObject? root, string name, int sortOrder)
    {
        // Reuses the canvas while it lives. One that is destroyed, or on its way out, is replaced,
        // so new widgets are not attached to a dying parent.
        if (root != null && !root.IsDestroyed && !root.IsDestroying) return root;
        var canvas = UiFactory.Canvas(World, name, sortOrder);
        canvas.SceneObject.KeepAcrossLoads();
        return canvas.SceneObject;
    }

    /// <summary>Builds a banner (hidden until shown) from the creative, in the banner strip.</summary>
    public AdBannerView CreateBanner(AdCreative creative, bool testMode, AdBannerPlacement placement, Vector2 custom)
    {
        var root = BannerRoot();
        var panel = UiFactory.Panel(root.Transform, "AdBanner", UiTheme.PanelStrong, 10f);
        panel.OutlineColor = UiTheme.Accent;
        panel.OutlineWidth = 2f;
        var o = panel.SceneObject;
        Place(o, placement, custom);
        // A banner shows the first picture only; without one, the text starts further left.
        Texture? picture = creative.Pictures.Count > 0 ? creative.Pictures[0].Texture : null;
        if (picture != null)
        {
            var thumb = UiFactory.Element(o.Transform, "Picture").SceneObject.AddComponent<Image>();
            thumb.Sprite = picture;
            thumb.CatchesPointer = false;
            thumb.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(6f, 6f), new Vector2(118f, -6f));
        }
        // Across the 640-wide banner, the picture ends at 118, text runs from 130 to 450, the call
        // to action from 464 to 600 and the badge from 604 to 636.
        float left = picture != null ? 130f : 16f;
        var headline = UiFactory.Label(o.Transform, "Headline", creative.Headline, 24f, TextAlign.Left);
        headline.Bold = true;
        headline.ShrinkToFit = true;
        headline.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0.55f), new Vector2(left, 4f), new Vector2(-190f, 0f));
        var body = UiFactory.Label(o.Transform, "Body", creative.Body, 18f, TextAlign.Left, UiTheme.TextDim);
        body.ShrinkToFit = true;
        body.Layout.SetAnchors(new Vector2(0f, 0.55f), new Vector2(1f, 1f), new Vector2(left, 0f), new Vector2(-190f, -4f));
        var cta = UiFactory.Panel(o.Transform, "CallToAction", UiTheme.Accent, 8f);
        cta.OutlineWidth = 0f;
        // Lets clicks pass through to the button on the banner's root, so the call to action needs
        // no handler of its own.
        cta.CatchesPointer = false;
        cta.Layout.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-176f, 12f), new Vector2(-40f, -12f));
        var ctaText = UiFactory.Label(cta.Transform, "Text", creative.CallToAction, 20f, TextAlign.Center, UiTheme.OnAccent);
        ctaText.Bold = true;
        ctaText.ShrinkToFit = true;
        ctaText.Layout.Stretch(6f, 2f, 6f, 2f);
        var badge = UiFactory.Label(o.Transform, "Badge", testMode ? "Test\nad" : "Ad", 14f, TextAlign.Center, UiTheme.TextDim);
        badge.Layout.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-36f, 0f), new Vector2(-4f, 0f));
        var button = o.AddComponent<Button>();
        o.SetActive(false);
        var view = new AdBannerView(this, o);
        button.OnClick += view.RaiseClicked;
        return view;
    }

    internal void Place(SceneObject banner, AdBannerPlacement placement, Vector2 custom)
    {
        var rect = banner.GetComponent<UIRect>()!;
        switch (placement)
        {
            case AdBannerPlacement.Top:
                rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, BannerMargin), BannerSize);
                break;
            case AdBannerPlacement.Bottom:
                rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -BannerMargin), BannerSize);
                break;
            default:
                // Also catches values outside the enum, treating them as Custom.
                rect.Place(Vector2.Zero, custom, BannerSize);
                break;
        }
    }

    /// <summary>The widgets of the advertisement on screen.</summary>
    private sealed class CoverView
    {
        /// <summary>
        /// Seconds per picture for an interstitial, which has no running time to divide among its
        /// pictures.
        /// </summary>
        private const float PictureSeconds = 2.5f;
        /// <summary>
        /// Two stacked layers for the cross-fade: A shows the current picture opaque, B the next
        /// one at the blend's opacity.
        /// </summary>
        private readonly Image _pictureA, _pictureB;
        private readonly UIRect _pictureFrame;
        private readonly Label _caption, _countdown;
        private readonly Image? _progress;
        private readonly Button _close;
        /// <summary>
        /// Like the progress bar, null for an interstitial; Update touches them only for a video.
        /// </summary>
        private readonly Button? _skip;
        private readonly Button _action;
        private readonly IReadOnlyList<AdPicture> _pictures;

        public CoverView(AdOverlay overlay, SceneObject root, AdShowRequest r)
        {
            _pictures = r.Creative.Pictures;
            var cover = UiFactory.Element(root.Transform, "AdCover").SceneObject;
            Root = cover;
            var shade = cover.AddComponent<Image>();
            shade.Color = new Color(0.02f, 0.025f, 0.035f, 0.94f);
            var panel = UiFactory.Panel(cover.Transform, "AdPanel", UiTheme.PanelStrong);
            panel.Layout.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120f, 640f));
            var p = panel.Transform;

            var frame = UiFactory.Element(p, "PictureFrame");
            frame.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 20f), new Vector2(-20f, 440f));
            var holder = UiFactory.Element(frame.Transform, "Pictures");
            _pictureFrame = holder;
            _pictureA = PictureLayer(holder.Transform, "PictureA");
            _pictureB = PictureLayer(holder.Transform, "PictureB");

            var shadeBar = UiFactory.Panel(frame.Transform, "CaptionShade", new Color(0f, 0f, 0f, 0.6f), 0f);
            shadeBar.OutlineWidth = 0f;
            shadeBar.CatchesPointer = false;
            shadeBar.Layout.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -64f), Vector2.Zero);
            _caption = UiFactory.Label(shadeBar.Transform, "Caption", "", 30f, TextAlign.Left);
            _caption.Bold = true;
            _caption.Shadow = true;
            _caption.Layout.Stretch(24f, 0f, 24f, 0f);

            var badge = UiFactory.Panel(frame.Transform, "Badge", UiTheme.Accent, 8f);
            badge.OutlineWidth = 0f;
            badge.CatchesPointer = false;
            badge.Layout.Place(Vector2.Zero, new Vector2(16f, 16f), new Vector2(r.TestMode ? 120f : 56f, 34f));
            var badgeText = UiFactory.Label(badge.Transform, "Text", r.TestMode ? "TEST AD" : "AD", 20f, TextAlign.Center, UiTheme.OnAccent);
            badgeText.Bold = true;

            _countdown = UiFactory.Label(frame.Transform, "Countdown", "", 28f, TextAlign.Right);
            _countdown.Bold = true;
            _countdown.Shadow = true;
            _countdown.Layout.Place(new Vector2(1f, 0f), new Vector2(-24f, 72f), new Vector2(420f, 40f));

            _close = ChromeButton(frame.Transform, "AdClose", "Close  \u2715", new Vector2(-16f, 16f), overlay.Close);
            if (r.Format == AdFormat.RewardedVideo)
            {
                // Shares its spot with the close button. They do not overlap, because Update shows
                // Skip until the video completes and Close from then on.
                _skip = ChromeButton(frame.Transform, "AdSkip", "Skip", new Vector2(-16f, 16f), overlay.Skip);
                _progress = UiFactory.Bar(p, "AdProgress", UiTheme.Accent, 0f);
                // Bar returns the filling image, so the layout is set on its parent, which holds
                // the whole bar.
                _progress.Transform.Parent!.SceneObject.GetComponent<UIRect>()!
                    .SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 448f), new Vector2(-20f, 448f + UiTheme.BarHeight));
            }

            var headline = UiFactory.Label(p, "Headline", r.Creative.Headline, 48f, TextAlign.Left);
            headline.Bold = true;
            headline.ShrinkToFit = true;
            headline.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 474f), new Vector2(-380f, 540f));
            var body = UiFactory.Label(p, "Body", r.Creative.Body, 26f, TextAlign.TopLeft, UiTheme.TextDim);
            body.Wrap = true;
            body.ShrinkToFit = true;
            body.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 544f), new Vector2(-380f, 624f));

            _action = UiFactory.Button(p, "AdAction", r.Creative.CallToAction, primary: true, textSize: UiTheme.MainButtonTextSize);
            _action.Layout.Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(330f, UiTheme.MainButtonHeight));
            // The call to action ends the advertisement just as the close button does, and so is
            // subject to the same CanClose check.
            _action.OnClick += overlay.Close;
        }

        public SceneObject Root { get; }

        private static Image PictureLayer(Transform parent, string name)
        {
            var img = UiFactory.Element(parent, name).SceneObject.AddComponent<Image>();
            img.CatchesPointer = false;
            return img;
        }

        private static Button ChromeButton(Transform parent, string name, string text, Vector2 at, Action click)
        {
            var b = UiFactory.Button(parent, name, text, textSize: 26f);
            b.Layout.Place(new Vector2(1f, 0f), at, new Vector2(150f, 52f));
            b.OnClick += click;
            return b;
        }

        public void Update(AdShowRequest r)
        {
            bool video = r.Format == AdFormat.RewardedVideo;
            // A video divides its time evenly: 6 seconds and 3 pictures give 2 seconds each. With
            // more than 12 pictures the half-second floor applies, and the later ones are not
            // reached before the video ends.
            float slide = video && _pictures.Count > 0 ? MathF.Max(0.5f, r.VideoSeconds / _pictures.Count) : PictureSeconds;
            float t = r.Elapsed / slide;
            int count = _pictures.Count;
            if (count > 0)
            {
                // Wraps around, so the pictures keep cycling for as long as the advertisement
                // stays open.
                int index = (int)t % count;
                float within = t - MathF.Floor(t);
                // The fade takes the last fifth of a slide. With 2-second slides, Elapsed 1.8
                // gives t = 0.9 and a blend of 0.5. Interstitials cut without fading.
                float blend = video ? Math.Clamp((within - 0.8f) / 0.2f, 0f, 1f) : 0f;
                // The last picture has no successor within the video, so it must not fade back
                // towards the first.
                if (video && (int)t >= count - 1) blend = 0f;
                _pictureA.Sprite = _pictures[index].Texture;
                _pictureB.Sprite = _pictures[(index + 1) % count].Texture;
                _pictureA.Color = new Color(1f, 1f, 1f, 1f);
                _pictureB.Color = new Color(1f, 1f, 1f, blend);
                // The caption changes once the next picture is more than half visible.
                _caption.Text = _pictures[blend > 0.5f ? (index + 1) % count : index].Caption;
                // A slow push-in inside the frame, so the picture lives while it is shown.
                float inset = 14f * (1f - within);
                // Over one slide the vertical inset shrinks from 14 to 0 and the horizontal one
                // from 22.4 to 0, so the picture grows, then starts small again on the next slide.
                _pictureFrame.Stretch(inset * 1.6f, inset, inset * 1.6f, inset);
            }
            _close.SceneObject.SetActive(r.CanClose);
            _action.Interactable = r.CanClose;
            if (video)
            {
                _skip!.SceneObject.SetActive(!r.Completed);
                _progress!.FillAmount = Math.Clamp(r.Elapsed / r.VideoSeconds, 0f, 1f);
                // SecondsLeft rounds up: 1.2 seconds into a 6-second video it reads 5.
                _countdown.Text = r.Completed ? "Reward earned" : "Reward in " + r.SecondsLeft + " s";
            }
            else
                _countdown.Text = r.CanClose ? "" : "Close in " + Math.Max(1, (int)MathF.Ceiling(r.CloseDelay - r.Elapsed)) + " s";
        }
    }
}
