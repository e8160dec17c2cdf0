using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo;

public enum ReviewErrorCode { NoError, PlayStoreNotFound, NoActiveReviewFlow, ErrorRequestingFlow, ErrorLaunchingFlow }

/// <summary>An operation of the store's review flow that completes later.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public void Complete(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }

    public static ReviewOperation Completed(ReviewErrorCode error)
    {
        var op = new ReviewOperation();
        op.Complete(error);
        return op;
    }
}

/// <summary>The store's in-app review flow: request it, then launch it; the caller never learns the rating.</summary>
public interface IStoreReview
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow();
}

/// <summary>Asks the store's review flow for a rating; whether the player rated stays unknown.</summary>
public static class StoreReview
{
    public static IEnumerator CoRequestReview(IStoreReview review, Log log)
    {
        var request = review.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        log.Info("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError)
        {
            log.Error("RequestReviewFlow Error: " + request.Error);
            yield break;
        }
        var launch = review.LaunchReviewFlow();
        log.Info("CoAndroidReview: LauncheReviewFlow()");
        while (!launch.IsDone) yield return null;
        if (launch.Error != ReviewErrorCode.NoError) log.Error("LaunchReviewFlow Error: " + launch.Error);
        log.Info("CoAndroidReview end : " + launch.Error);
    }

    /// <summary>Runs the review flow as a sequence on <paramref name="runner"/>, then calls <paramref name="onComplete"/>.</summary>
    public static void RequestReview(Component? runner, IStoreReview review, Action? onComplete)
    {
        if (runner == null) return;
        runner.StartCoroutine(Run());
        IEnumerator Run()
        {
            yield return CoRequestReview(review, runner.Log);
            onComplete?.Invoke();
        }
    }
}

/// <summary>
/// The desktop game's review flow: an in-game rating dialog. A star or "Not now" closes it; the choice is kept
/// nowhere, as with a store's own review sheet.
/// </summary>
public sealed class InGameStoreReview : IStoreReview, IServicePort
{
    World? _world;
    Canvas? _canvas;

    public void Bind(ServiceHost host) => _world = host.World;

    /// <summary>The dialog on screen, if any.</summary>
    public ReviewDialog? Open { get; private set; }

    public ReviewOperation RequestReviewFlow() =>
        ReviewOperation.Completed(_world == null ? ReviewErrorCode.PlayStoreNotFound : ReviewErrorCode.NoError);

    public ReviewOperation LaunchReviewFlow()
    {
        if (_world == null) return ReviewOperation.Completed(ReviewErrorCode.PlayStoreNotFound);
        if (Open != null) return ReviewOperation.Completed(ReviewErrorCode.NoActiveReviewFlow);
        // Its own canvas above the game's and the services', as a store's sheet covers the app.
        _canvas ??= UiBuilder.Canvas(_world, "ReviewCanvas", 110, 0.5f);
        var op = new ReviewOperation();
        Open = ReviewDialog.Create(_world, _canvas.Transform, () =>
        {
            Open = null;
            op.Complete(ReviewErrorCode.NoError);
        });
        return op;
    }
}

/// <summary>The rating dialog: five stars and "Not now" over a dimmed game.</summary>
public sealed class ReviewDialog : Component
{
    const float CloseDelay = 0.6f;
    // The star picture is gold: untinted once rated, dimmed to grey before.
    static readonly Color Unrated = new(0.42f, 0.44f, 0.5f, 0.55f);

    public required Image[] stars;
    public required Label title;
    public required Button notNowButton;
    Action? _onClosed;
    bool _closing;

    public bool Closing => _closing;

    public static ReviewDialog Create(World world, Transform parent, Action onClosed)
    {
        var root = UiBuilder.Fill(parent.GameObject.GetComponent<RectTransform>()!, "ReviewDialog");
        var dimmer = UiBuilder.Image(root, "BlackScreen", Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        dimmer.RectTransform!.Stretch();
        var panel = UiBuilder.Image(root, "Panel", new Vector2(920f, 760f), Color.White, cornerRadius: 56f);
        var heading = UiBuilder.Label(panel, $"Enjoying {world.App.ProductName}?", 72f, new Color(0.12f, 0.14f, 0.2f), new Vector2(860f, 110f), "Title")
            .Place(Anchor.TopCenter, new Vector2(0f, -70f));
        UiBuilder.Label(panel, "Tap a star to rate the game.", 48f, new Color(0.35f, 0.38f, 0.45f), new Vector2(860f, 80f), "Message")
            .Place(Anchor.TopCenter, new Vector2(0f, -190f));
        var sprite = world.Ui.LoadSprite("Sprites/Star");
        var starImages = new Image[5];
        ReviewDialog? dialog = null;
        for (int i = 0; i < 5; i++)
        {
            int rating = i + 1;
            var star = UiBuilder.Button(panel, $"Star{rating}", new Vector2(140f, 140f), Unrated, sprite: sprite,
                    onClick: () => dialog!.Rate(rating))
                .Place(Anchor.Center, new Vector2((i - 2) * 160f, 10f));
            var img = star.GetComponent<Image>()!;
            img.PreserveAspect = true;
            if (sprite == null) img.CornerRadius = 70f;
            starImages[i] = img;
        }
        var notNow = UiBuilder.Button(panel, "NotNow", new Vector2(480f, 130f), new Color(0.45f, 0.5f, 0.6f), "Not now", 52f, cornerRadius: 65f,
                onClick: () => dialog!.Close())
            .Place(Anchor.BottomCenter, new Vector2(0f, 70f));
        notNow.Cancels = true;
        dialog = (ReviewDialog)root.GameObject.AddComponent(new ReviewDialog { stars = starImages, title = heading, notNowButton = notNow });
        dialog._onClosed = onClosed;
        return dialog;
    }

    void Rate(int rating)
    {
        if (_closing) return;
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < rating ? Color.White : Unrated;
        title.Text = "Thank you!";
        _closing = true;
        StartCoroutine(CloseSoon());
    }

    IEnumerator CloseSoon()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        Close();
    }

    void Close()
    {
        if (IsDestroyed) return;
        _closing = true;
        Destroy(GameObject);
        var done = _onClosed;
        _onClosed = null;
        done?.Invoke();
    }
}
