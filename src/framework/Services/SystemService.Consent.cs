using System.Collections;
using Sumway.Engine;

namespace Tesmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>The consent dialog on screen, if any.</summary>
    public GdprDialog? OpenGdprDialog { get; private set; }

    /// <summary>Shows the consent dialog and waits for the player to accept; the acceptance goes to the ad network.</summary>
    public IEnumerator CoShowGdprDialog()
    {
        var template = World.Resources.LoadTemplate(GdprDialog.TemplatePath);
        if (template == null) yield break;
        var go = template.Instantiate(World, canvasTransform);
        var dialog = go.GetComponent<GdprDialog>();
        if (dialog == null)
        {
            Log.Error($"SystemService: the template {GdprDialog.TemplatePath} holds no consent dialog");
            World.DestroyImmediate(go);
            yield break;
        }
        dialog.privacyPolicyUrl = ports.Settings.privacyPolicyUrl;
        OpenGdprDialog = dialog;
        dialog.ShowBlackScreen();
        yield return dialog.CoShow();
        OpenGdprDialog = null;
        World.Destroy(go);
        adService.Network.SetHasUserConsent(true);
        _firebase?.AddEvent("ts_gdpr_accept", null);
        Log.Info("Accept Gdpr: " + adService.Network.HasUserConsent);
    }
}
