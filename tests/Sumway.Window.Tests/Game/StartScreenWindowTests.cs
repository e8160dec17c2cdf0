/*
 * Checks that both upgrade buttons switch to their free offer when a rewarded advertisement is
 * ready, in the game's state and in the drawn pixels. The test composes the game over a temporary
 * data folder, puts ReadyAds in as its advertisement service, skips the loading screen and runs 40
 * frames in a window. The frame grabbed last is then searched for the badges' red.
 */
using System.Collections;
using Sumway.Engine;
using Sumway.Window.Tests.Rendering;
using Sumway.Window.Tests.Ui;
using Tesmo.HyperCasual;

namespace Sumway.Window.Tests.Game;

/// <summary>The start screen's upgrade buttons drawn in a real window, in the free offer a ready advertisement brings.</summary>
[Collection("Window")]
public class StartScreenWindowTests
{
    sealed class ReadyAds : IRewardedAds
    {
        public bool InterstitialReady => true;
        public bool RewardedReady => true;
        public bool LastRewardedReceived => true;
        /// <summary>
        /// Ends at its first step, so a coroutine that waits on it can go on at once.
        /// </summary>
        public IEnumerator CoShowRewarded() { yield break; }
        public void LoadRewarded() { }
        public void HideBanner() { }
    }

    [WindowFact]
    public void With_an_advertisement_ready_a_button_the_player_cannot_pay_offers_the_upgrade_free()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-free", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, Seed = 7 });
            world.Log.WriteToConsole = false;
            var game = Composition.Compose(world, new LaunchOptions(), Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
            ABTestParameters.RewardedType = ABTestParameters.Rewarded.Once;
            game.Manager._rewardedAds = new ReadyAds();
            // The window opens on the loading screen; the picture is of the start screen behind it.
            game.Manager.Interface.Loading.Skip();
            var shot = Shots.Path("start-screen-free-offer.png");
            var grab = WindowRun.Frames(world, 40, 540, 960, new WindowSettings("Sumway free offer", 540, 960)
            {
                ScreenshotPath = shot,
                ScreenshotAt = 0.5,
                ReadPointer = false,
            });
            var buttons = game.Manager.Interface.Upgrades;
            Assert.True(buttons.StartNumber.ShowsFree && buttons.Income.ShowsFree);
            Assert.True(File.Exists(shot));
            // The two badges' red shows on the buttons' price strips, left and right.
            int left = 0, right = 0;
            // At 960 pixels high this scans rows 844 to 920, split at x = 270 for a width of 540,
            // so each half has to bring more than 150 red pixels by itself.
            for (int y = grab.Height * 88 / 100; y < grab.Height * 96 / 100; y++)
                for (int x = 0; x < grab.Width; x++)
                {
                    var c = grab.At(x, y);
                    if (c.R > 200 && c.G < 110 && c.B < 90) { if (x < grab.Width / 2) left++; else right++; }
                }
            Assert.True(left > 150 && right > 150, $"red badge pixels: {left} left, {right} right");
        }
        finally
        {
            // The world is disposed on leaving the try block, before this delete. An IOException,
            // which includes a folder that was never made, must not hide the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
