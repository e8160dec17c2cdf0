/*
 * Builds the consent dialog in code as a resource template and holds a coroutine until the player
 * accepts. Register stores Build under TemplatePath, and Build lays out the panel and wires both
 * buttons to the component it adds. CoShow fills in the message, then polls a flag that the accept
 * button's handler sets. The dialog neither removes itself nor stores the answer: CoShow simply
 * ends.
 */
using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo.HyperCasual;

/// <summary>The consent dialog: it stops the game until the player accepts.</summary>
public sealed class GdprDialog : Component
{
    public const string TemplatePath = "Tesmo/Prefabs/GdprDialog";
    /// <summary>
    /// A plain string, not an interpolated one: ${APP_NAME} stays literal in both places until
    /// CoShow replaces it.
    /// </summary>
    public const string MessageTemplate =
        "${APP_NAME} is free because it shows ads. To choose them, ${APP_NAME} and its ad partners use data from this "
        + "device, such as its advertising ID and your rough location.\n\nTap \"Accept\" to agree. You can read how this "
        + "data is used in our privacy policy.";

    /// <summary>
    /// CoShow reads this before and after its wait, so set it beforehand and leave it alone until
    /// the coroutine ends.
    /// </summary>
    public bool stopTime = true;
    public required Label messageText;
    public required Image blackScreen;
    public required Button acceptButton;
    public required Button privacyPolicyButton;
    public string privacyPolicyUrl = "";
    /// <summary>
    /// Nothing here sets it back to false, so a second CoShow on the same instance ends without
    /// waiting.
    /// </summary>
    public bool accepted;

    /// <summary>Registers the dialog's template with the world's resources (once).</summary>
    public static void Register(World world)
    {
        if (world.Resources.FindTemplate(TemplatePath) != null) return;
        world.Resources.RegisterTemplate(TemplatePath, new Template("GdprDialog", Build));
    }

    static GameObject Build(World world, Transform? parent)
    {
        // Throws both for a null parent and for one without a RectTransform.
        var rect = parent?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("The consent dialog needs an interface parent.");
        var root = UiBuilder.Fill(rect, "GdprDialog");
        var dimmer = UiBuilder.Image(root, "BlackScreen", Vector2.Zero, new Color(0.02f, 0.04f, 0.1f, 0.7f));
        dimmer.RectTransform!.Stretch();
        dimmer.Enabled = false;
        var panel = UiBuilder.Image(root, "Panel", new Vector2(940f, 980f), Color.White, cornerRadius: 56f);
        UiBuilder.Label(panel, "Your privacy", 76f, new Color(0.12f, 0.14f, 0.2f), new Vector2(860f, 110f), "Title")
            .Place(Anchor.TopCenter, new Vector2(0f, -60f));
        var message = UiBuilder.Label(panel, MessageTemplate, 44f, new Color(0.25f, 0.28f, 0.34f), new Vector2(820f, 480f), "Message")
            .Place(Anchor.TopCenter, new Vector2(0f, -190f));
        message.WordWrap = true;
        message.Bold = false;
        message.Alignment = TextAnchor.UpperLeft;
        // Declared ahead of the buttons because their click handlers capture the variable, not its
        // value; it is assigned below, once the component that needs those buttons exists.
        GdprDialog? dialog = null;
        var privacy = UiBuilder.Button(panel, "PrivacyPolicy", new Vector2(560f, 110f), new Color(0.35f, 0.45f, 0.62f), "Privacy policy", 46f,
                cornerRadius: 55f, onClick: () => dialog!.OnClickGdprPrivacyPolicy())
            .Place(Anchor.BottomCenter, new Vector2(0f, 210f));
        var accept = UiBuilder.Button(panel, "Accept", new Vector2(560f, 130f), new Color(0.16f, 0.66f, 0.34f), "Accept", 58f,
                cornerRadius: 65f, onClick: () => dialog!.OnClickGdprAccept())
            .Place(Anchor.BottomCenter, new Vector2(0f, 60f));
        dialog = (GdprDialog)root.GameObject.AddComponent(new GdprDialog
        {
            messageText = message,
            blackScreen = dimmer,
            acceptButton = accept,
            privacyPolicyButton = privacy,
        });
        return root.GameObject;
    }

    public void ShowBlackScreen() => blackScreen.Enabled = true;

    public IEnumerator CoShow()
    {
        messageText.Text = messageText.Text.Replace("${APP_NAME}", World.App.ProductName, StringComparison.Ordinal);
        // The earlier scale is kept rather than assuming 1: a game running at 0.5 goes to 0 and
        // returns to 0.5.
        float timeScale = Clock.TimeScale;
        if (stopTime) Clock.TimeScale = 0f;
        while (!accepted) yield return null;
        if (stopTime) Clock.TimeScale = timeScale;
    }

    public void OnClickGdprAccept()
    {
        Log.Info("OnClickGdprAccept");
        accepted = true;
    }

    public void OnClickGdprPrivacyPolicy()
    {
        Log.Info("OnClickGdprPrivacyPolicy");
        // With a blank address the click is only logged; either way the dialog keeps waiting for
        // acceptance.
        if (!string.IsNullOrWhiteSpace(privacyPolicyUrl)) World.App.OpenUrl(privacyPolicyUrl);
    }
}
