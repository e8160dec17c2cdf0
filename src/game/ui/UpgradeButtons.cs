/*
 * Builds the two upgrade buttons entirely in code and switches them on and off as a pair. The
 * public Build loads the sprites once into a Parts and calls the generic Build for each side. That
 * one lays out the child pictures and labels, packs what both kinds share into a Common and hands
 * it to a delegate, which creates the concrete button, has Fill set the shared fields and attaches
 * it to the body. Children are layered in the order they are made, except where a sibling index is
 * set, so moving a block also changes what covers what.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>The start screen's two upgrade buttons, side by side at the bottom.</summary>
public sealed record UpgradeButtons(StartNumberButton StartNumber, IncomeButton Income)
{
    // Narrow enough, at the screen's corners, that the waiting body shows between them.
    static readonly Vector2 ButtonSize = new(360f, 290f);
    // From the sides of the container they sit in: the safe area's, so a notch at the side pushes them in.
    const float EdgeMargin = 30f;

    /// <summary>The share of the screen's width left free between the two buttons (the canvas fits the width).</summary>
    public const float GapShare = (1080f - 2f * (EdgeMargin + 360f)) / 1080f;

    /// <summary>Shown between runs.</summary>
    public void Show()
    {
        StartNumber.GameObject.SetActive(true);
        Income.GameObject.SetActive(true);
    }

    /// <summary>Hidden while a run goes, which also ends any cooldown.</summary>
    public void Hide()
    {
        StartNumber.GameObject.SetActive(false);
        StartNumber.HideCooldown();
        Income.GameObject.SetActive(false);
        Income.HideCooldown();
    }

    public static UpgradeButtons Build(Component canvas)
    {
        var world = canvas.World;
        var parts = new Parts(world);
        // The delegates differ only in the fields for the current and next value, which have other
        // names in each button class. The object initializer and Fill both run before
        // AddComponent, so the component has its references by the time it is attached.
        var startNumber = Build(canvas, parts, "StartNumberButton", "NUMBER", new Color(0.22f, 0.55f, 0.98f), left: true,
            (go, current, next, common) => (StartNumberButton)go.AddComponent(Fill(new StartNumberButton
            {
                _currentNumberText = current,
                _nextNumberText = next,
            }, common)));
        var income = Build(canvas, parts, "IncomeButton", "INCOME", new Color(0.2f, 0.74f, 0.36f), left: false,
            (go, current, next, common) => (IncomeButton)go.AddComponent(Fill(new IncomeButton
            {
                _currentMultiplierText = current,
                _nextMultiplierText = next,
            }, common)));
        return new UpgradeButtons(startNumber, income);
    }

    /// <summary>
    /// The sprites load when the record is constructed, so one instance serves both buttons. Each
    /// may be null and goes on to Picture as it is.
    /// </summary>
    sealed record Parts(World World)
    {
        public Sprite? Coin { get; } = World.Ui.LoadSprite("Sprites/Coin");
        public Sprite? Arrow { get; } = World.Ui.LoadSprite("Sprites/Arrow");
        public Sprite? AdBadge { get; } = World.Ui.LoadSprite("Sprites/AdBadge");
        public Sprite? Clock { get; } = World.Ui.LoadSprite("Sprites/Clock");
    }

    readonly record struct Common(Label Title, string TitleText, Label Cost, Label Max, GameObject Arrow, GameObject MoneyIcon, GameObject Free, GameObject Countdown);

    /// <summary>
    /// Returns the same instance it was given, typed as the concrete button, so the call can sit
    /// inside the AddComponent argument.
    /// </summary>
    static T Fill<T>(T button, Common c) where T : UpgradeButton
    {
        button._titleText = c.Title;
        button._title = c.TitleText;
        button._costText = c.Cost;
        button._maxText = c.Max;
        button._arrow = c.Arrow;
        button._moneyIcon = c.MoneyIcon;
        button._free = c.Free;
        button._countdownObject = c.Countdown;
        return button;
    }

    static T Build<T>(Component canvas, Parts parts, string name, string title, Color color, bool left,
        Func<GameObject, Label, Label, Common, T> make) where T : UpgradeButton
    {
        // The x offset changes sign with the side because it counts from the anchored corner. On a
        // 1080 wide container, 30 + 360 on each side leaves 300 units free in the middle.
        var body = UiBuilder.Image(canvas, name, ButtonSize, color, cornerRadius: 44f)
            .Place(left ? Anchor.BottomLeft : Anchor.BottomRight, new Vector2(left ? EdgeMargin : -EdgeMargin, 60f));
        // A darker lip under the face gives the button its pressable depth.
        var lip = UiBuilder.Image(body, "Lip", ButtonSize, color * new Color(0.62f, 0.62f, 0.62f), cornerRadius: 44f)
            .Place(Anchor.BottomCenter, new Vector2(0f, -14f), new Vector2(0.5f, 0f));
        lip.RaycastTarget = false;
        // The lip has the body's size but sits 14 units lower, so only that much of it shows once
        // the face lies on top.
        lip.Transform.SetSiblingIndex(0);
        // The halo takes its size from the body, here 412 by 342, and puts itself at sibling index
        // 0, below the lip. It finds its button on the parent only when it starts, so it can be
        // added before the button component exists.
        UpgradeGlow.Add(body);
        var face = UiBuilder.Image(body, "Face", ButtonSize, color, cornerRadius: 44f);
        face.RaycastTarget = false;
        var shine = UiBuilder.Image(body, "Shine", new Vector2(ButtonSize.X - 36f, 110f), new Color(1f, 1f, 1f, 0.16f), cornerRadius: 40f)
            .Place(Anchor.TopCenter, new Vector2(0f, -14f));
        shine.RaycastTarget = false;
        // The face now carries the colour. The body stays as the parent and the touch area, which
        // is why the lip, face and shine are not raycast targets.
        body.Color = Color.Clear;

        var titleLabel = UiBuilder.Label(body, title, 44f, Color.White, new Vector2(330f, 60f), "Title")
            .Place(Anchor.TopCenter, new Vector2(0f, -18f));
        titleLabel.Outline = true;
        titleLabel.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        titleLabel.ShrinkToFit = true;

        // The two values are 136 wide and centred at -98 and 98, so they end 30 units from the
        // middle; the 58 wide arrow reaches 29. Widening any of them makes them overlap.
        var current = ValueLabel(body, "Current", -98f);
        var next = ValueLabel(body, "Next", 98f);
        next.Color = new Color(1f, 0.95f, 0.55f);
        var arrow = UiBuilder.Picture(body, "Arrow", parts.Arrow).Place(Anchor.Center, new Vector2(0f, 12f));
        arrow.RectTransform!.SizeDelta = new Vector2(58f, 58f);
        arrow.Transform.LocalRotation = Rotation.Euler(0f, 0f, -90f);

        // Lies across the arrow and both values, so it starts inactive.
        var max = UiBuilder.Label(body, "MAX", 60f, Color.White, new Vector2(330f, 90f), "MaxText").Place(Anchor.Center, new Vector2(0f, 12f));
        max.Outline = true;
        max.OutlineWidth = 5f;
        max.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
        max.ShrinkToFit = true;
        max.GameObject.SetActive(false);

        // The price sits on a dark strip at the bottom: coin and amount, or the free offer.
        var strip = UiBuilder.Image(body, "PriceStrip", new Vector2(ButtonSize.X - 40f, 86f), new Color(0f, 0f, 0f, 0.28f), cornerRadius: 30f)
            .Place(Anchor.BottomCenter, new Vector2(0f, 18f), new Vector2(0.5f, 0f));
        strip.RaycastTarget = false;
        var coin = UiBuilder.Picture(strip, "MoneyIcon", parts.Coin).Place(Anchor.Center, new Vector2(-82f, 0f));
        coin.RectTransform!.SizeDelta = new Vector2(62f, 62f);
        var cost = UiBuilder.Label(strip, "0", 56f, Color.White, new Vector2(190f, 80f), "CostText").Place(Anchor.Center, new Vector2(30f, 0f));
        cost.Outline = true;
        cost.ShrinkToFit = true;

        // Groups the badge and the text so that one SetActive switches the whole offer. The badge
        // covers 22 to 118 from the left and the text starts at 320 - 22 - 180 = 118, so they meet
        // without overlapping.
        var free = UiBuilder.Rect(strip, "Free", new Vector2(320f, 80f));
        var badge = UiBuilder.Picture(free, "AdBadge", parts.AdBadge).Place(Anchor.MiddleLeft, new Vector2(22f, 0f), new Vector2(0f, 0.5f));
        // The pivot is on the left edge, so resizing after placing leaves that edge at 22.
        badge.RectTransform!.SizeDelta = new Vector2(96f, 62f);
        var freeText = UiBuilder.Label(free, "FREE", 56f, new Color(1f, 0.95f, 0.55f), new Vector2(180f, 80f), "FreeText")
            .Place(Anchor.MiddleRight, new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        freeText.Outline = true;
        free.GameObject.SetActive(false);

        // Made last so that it dims everything on the button, price included. It takes no touches
        // itself, so this veil does not block a press on the body.
        var countdown = UiBuilder.Image(body, "Countdown", ButtonSize, new Color(0f, 0f, 0f, 0.45f), cornerRadius: 44f);
        countdown.RaycastTarget = false;
        var clock = UiBuilder.Picture(countdown, "Clock", parts.Clock);
        clock.RectTransform!.SizeDelta = new Vector2(120f, 120f);
        countdown.GameObject.SetActive(false);

        // The button goes on the body's own object because the halo looks for it there, once, in
        // its Start.
        return make(body.GameObject, current, next, new Common(titleLabel, title, cost, max, arrow.GameObject, coin.GameObject, free.GameObject, countdown.GameObject));
    }

    /// <summary>
    /// Shrinking keeps a long number inside its 136 units instead of letting it run into the arrow.
    /// </summary>
    static Label ValueLabel(Component parent, string name, float x)
    {
        var label = UiBuilder.Label(parent, "0", 66f, Color.White, new Vector2(136f, 92f), name).Place(Anchor.Center, new Vector2(x, 12f));
        label.Outline = true;
        label.OutlineWidth = 5f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
        label.ShrinkToFit = true;
        return label;
    }
}
