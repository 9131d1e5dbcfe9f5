/*
 * Builds the mission page from ObjectivePlans.All and connects it to an ObjectiveSelection
 * component. That component holds three arrays with the same row index: the scene, the number of
 * levels and the level buttons. A level button sends PlayMission one number that carries both row
 * and level. The entry button and the Maps button swap the cards and the page by switching objects
 * on and off, and opening the page also calls Refresh on the selection.
 */
using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Screens;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The "Special missions" entry under the two map cards of the level selection, and the page it opens: a row per
/// objective scene with its title, what it is about and its level buttons (closed ones marked), and a Maps button
/// back to the cards.
/// </summary>
public static class ObjectiveMissionsPage
{
    /// <summary>
    /// Rows start at 96, 246 and 396, and each band is 16 shorter than this, so the third ends at
    /// 530 on a page 560 high. A fourth row would not fit.
    /// </summary>
    private const float RowHeight = 150f;

    /// <summary>
    /// The maps object is what the page replaces while it is open. The entry button is returned to
    /// the caller.
    /// </summary>
    public static Button Build(World world, Transform root, SceneObject maps, FocusNavigator keys)
    {
        var sel = world.CreateObject("ObjectiveSelection").AddComponent<ObjectiveSelection>();
        var plans = ObjectivePlans.All;
        sel.Missions = new Scenes[plans.Count];
        sel.LevelCounts = new int[plans.Count];
        sel.Buttons = new Button[plans.Count][];

        var entry = MenuKit.Button(root, "Missions", "Special missions", MenuKit.BottomCenter, new Vector2(0f, -40f), new Vector2(520f, 72f));

        var page = UiFactory.Panel(root, "MissionPage", UiTheme.PanelStrong);
        page.Layout.Place(MenuKit.Center, new Vector2(0f, 64f), new Vector2(1000f, 560f), MenuKit.Center);
        var heading = UiFactory.Label(page.Transform, "Heading", "Special missions", 40f, TextAlign.Left, UiTheme.Accent);
        heading.Bold = true;
        heading.Layout.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), new Vector2(28f, 18f), new Vector2(-220f, 74f));
        for (int row = 0; row < plans.Count; row++)
        {
            var plan = plans[row];
            // Throws if the plan's name is not a member of Scenes; the plans take their names from
            // that enum with nameof.
            sel.Missions[row] = Enum.Parse<Scenes>(plan.SceneName);
            sel.LevelCounts[row] = plan.Levels.Length;
            float top = 96f + row * RowHeight;
            var band = UiFactory.Panel(page.Transform, plan.SceneName, new Color(1f, 1f, 1f, 0.05f), 10f);
            band.CatchesPointer = false;
            band.Layout.Place(MenuKit.TopCenter, new Vector2(0f, top), new Vector2(950f, RowHeight - 16f), MenuKit.TopCenter);
            var title = UiFactory.Label(band.Transform, "Title", plan.Title, 32f, TextAlign.Left, UiTheme.Text);
            title.Bold = true;
            title.Layout.Place(Vector2.Zero, new Vector2(20f, 14f), new Vector2(420f, 44f));
            // Uses the first instruction of the first level as the description, so a plan needs at
            // least one level with one step.
            var about = UiFactory.Label(band.Transform, "About", plan.Levels[0].Steps[0].Instruction + "...", 22f, TextAlign.Left, UiTheme.TextDim);
            about.Layout.Place(Vector2.Zero, new Vector2(20f, 64f), new Vector2(440f, 60f));
            about.Wrap = true;
            var buttons = new Button[plan.Levels.Length];
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = UiFactory.Button(band.Transform, "Level" + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), textSize: 32f);
                // Buttons are 88 wide and 104 apart, at 480, 584 and 688. The 950 wide band has
                // room for four; a fifth would end at 984.
                b.Layout.Place(Vector2.Zero, new Vector2(480f + i * 104f, 24f), new Vector2(88f, 88f));
                // Levels count from 1 within the code, so the second level of row 1 sends RowCode
                // + 2. A row must not have more than RowCode levels, or its codes would run into
                // those of the next row.
                b.AddAction(UiAction.Call(sel, nameof(ObjectiveSelection.PlayMission), row * ObjectiveSelection.RowCode + i + 1));
                var mark = UiFactory.Picture(b.Transform, "Lock", MenuIcons.Padlock, new Color(1f, 1f, 1f, 0.85f));
                mark.CatchesPointer = false;
                mark.Layout.Place(new Vector2(1f, 1f), new Vector2(-5f, -5f), new Vector2(24f, 24f), new Vector2(1f, 1f));
                b.SceneObject.AddComponent<LockMark>().Mark = mark.SceneObject;
                // Built closed; Refresh is called when the page opens, not here.
                b.Interactable = false;
                buttons[i] = b;
            }
            sel.Buttons[row] = buttons;
        }
        var toMaps = MenuKit.Button(page.Transform, "ToMaps", "Maps", new Vector2(1f, 0f), new Vector2(-110f, 44f), new Vector2(170f, 56f));
        // The exact reverse of the entry button's switches below. Either the cards and the entry
        // are shown, or the page is; an object added to one list belongs in the other too.
        toMaps.AddAction(UiAction.SetActive(page.SceneObject, false));
        toMaps.AddAction(UiAction.SetActive(maps, true));
        toMaps.AddAction(UiAction.SetActive(entry.SceneObject, true));
        page.SceneObject.SetActive(false);

        entry.AddAction(UiAction.SetActive(maps, false));
        entry.AddAction(UiAction.SetActive(entry.SceneObject, false));
        entry.AddAction(UiAction.SetActive(page.SceneObject, true));
        entry.AddAction(UiAction.Call(sel, nameof(ObjectiveSelection.Refresh)));
        // Placed at the front, ahead of the back buttons already in the list.
        keys.BackButtons.Insert(0, toMaps);
        sel.LoadingScreen = MenuParts.LoadingScreen(root, null, sel);
        sel.LoadingScreen.SetActive(false);
        return entry;
    }
}
