/*
 * Builds the opening screen in one pass: backdrop and title first, then a SplashScreen component
 * on an object of its own, then the notice panel whose two buttons call that component. The
 * component receives the next scene, the wait time, the policy link and the notice panel here, so
 * leaving the screen is its job and not this builder's. Keyboard focus is wired once both buttons
 * exist.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Ads;
using DuskRaid.Game.State;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>The first scene: the title over the night skyline and, until accepted once, the privacy notice.</summary>
public sealed class SplashScreenScene : ISceneBuilder
{
    public const string PolicyLink = "https://duskraid.example/privacy";
    public const float WaitTime = 1.5f;

    public const string NoticeText =
        "Dusk Raid keeps your progress and purchases on this device. "
        + "Our privacy policy explains what it stores and why.";

    public string Name => nameof(Scenes.SplashScreen);

    public void Build(World world)
    {
        var canvas = UiFactory.Canvas(world, "Canvas");
        var root = canvas.Transform;
        MenuKit.Backdrop(root);
        MenuKit.Title(root, new Vector2(0.5f, 0.3f), Vector2.Zero, 128f);
        var subtitle = UiFactory.Label(root, "Subtitle", "Get inside the wire before dawn", 34f, TextAlign.Center, UiTheme.TextDim);
        subtitle.Shadow = true;
        // Shares the title's anchor (0.5, 0.3), so both keep their spacing at any canvas size;
        // move the two together.
        subtitle.Layout.Place(new Vector2(0.5f, 0.3f), new Vector2(0f, 122f), new Vector2(900f, 48f), MenuKit.Center);

        // Created before the buttons because their actions below need it as their target.
        var splash = world.CreateObject(Names.ObjectName.SplashScreen).AddComponent<SplashScreen>();
        splash.NextScene = Scenes.MainMenu;
        splash.WaitTime = WaitTime;
        splash.PolicyLink = PolicyLink;

        var notice = UiFactory.Panel(root, "Notice", MenuKit.DialogPanel);
        notice.Layout.Place(MenuKit.BottomCenter, new Vector2(0f, -36f), new Vector2(860f, 250f), MenuKit.BottomCenter);
        var heading = UiFactory.Label(notice.Transform, "Heading", "Your privacy", 36f);
        heading.Bold = true;
        heading.Layout.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 18f), new Vector2(-32f, 66f));
        MenuKit.Body(notice.Transform, "Text", NoticeText, 68f, 152f, 25f);

        // Both buttons are 290 wide and sit at x -160 and 160, which leaves 320 - 290 = 30 between
        // them.
        var policy = MenuKit.Button(notice.Transform, "PolicyLink", "Privacy policy", MenuKit.BottomCenter,
            new Vector2(-160f, -52f), new Vector2(290f, 68f), textSize: 28f);
        // Here policy is the method on SplashScreen, not this local button; nameof makes the
        // compiler catch a rename.
        policy.AddAction(UiAction.Call(splash, nameof(SplashScreen.policy)));
        var accept = MenuKit.Button(notice.Transform, "Accept", "Accept", MenuKit.BottomCenter,
            new Vector2(160f, -52f), new Vector2(290f, 68f), primary: true, textSize: 34f);
        accept.AddAction(UiAction.Call(splash, nameof(SplashScreen.Accept)));
        splash.Notice = notice.SceneObject;

        // The keys as on the other screens: the arrows pick Privacy policy or Accept, Enter presses; nothing to go back to.
        var keys = world.CreateObject("MenuKeys").AddComponent<FocusNavigator>();
        keys.First = accept;
        keys.Ring = FocusNavigator.MakeRing(root);

        MenuKit.ClickSound(world);
        MenuMusic.Add(world);
        AdsControllers.Place(world);
    }
}
