using System.Globalization;
using Meadowglass.Game.Tests.Dialogs;
using Meadowglass.Game.Tests.Map;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// The map's tutorials that wait for a tap on one button: a tap beside it changes nothing, the tap
/// on it ends the tutorial, lightens the backdrop and presses the button.
/// </summary>
public sealed class MapTutorialTests
{
    [Theory]
    [InlineData("store_ad_tutor", "lr_2_7", DialogTypes.STORE_DIALOG)]
    [InlineData("task_tutor", "lr_2_10", DialogTypes.TASK_DIALOG)]
    public void A_map_tutorial_ends_on_the_tap_on_its_button_lightens_the_backdrop_and_presses_the_button(string name, string won,
        DialogTypes opens)
    {
        using var m = new MapHost(new Dictionary<string, string>
        {
            [won] = "3", ["was_task_tutor"] = "yes", ["was_store_ad_tutor"] = "yes", ["was_adv_tutor"] = "yes",
        });
        var h = m.App;
        h.Until(() => h.App.m_dialogs.Count == 0 && (name != "task_tutor" || m.Map.m_taskButton != null), 5f, "the map at rest");
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog(name, 0f)!;
        h.Until(() => t.TakesTaps, 5f, "the tutorial shown");
        var button = TutorialDialog.AwaitedTarget(t.CurrentPhrase!)!;
        Assert.Same(name == "task_tutor" ? m.Map.m_taskButton : m.Map.m_buyCoinsButton, button);
        // The button is lifted last (the shop's after the coin counter), with the hand on its copy.
        var phrase = t.CurrentPhrase!;
        Assert.Same(button, phrase.m_highlitedObjects[^1].m_gameObject);
        Assert.Equal(name == "task_tutor" ? 1 : 2, phrase.m_highlitedObjects.Count);
        Assert.Same(phrase.m_highlitedObjects[^1].m_clonedObject, phrase.m_hintButtonHandObj!.Parent);
        Assert.False(h.LogContains("The map has no"));

        h.Host.TapScreen(540f, 1000f);
        h.Seconds(1f);
        Assert.Equal((0, false, true), (t.m_phraseId, t.IsOnClose, t.m_needDarkAlpha));
        Assert.False(m.IsOpen(opens));

        m.Tap(button);
        Assert.True(t.IsOnClose);
        Assert.False(t.m_needDarkAlpha);
        h.Until(() => m.IsOpen(opens), 3f, $"the {opens} the button opens");
    }

    // A map without the button: the tutorial says so, lifts what else it has, points no hand, and any tap ends it.
    [Theory]
    [InlineData("store_ad_tutor", "The map has no buy-coins button", 1)]
    [InlineData("task_tutor", "The map has no task button", 0)]
    public void A_map_tutorial_without_its_button_says_so_and_ends_on_any_tap(string name, string logged, int lifted)
    {
        using var m = new MapHost(new Dictionary<string, string>
        {
            ["lr_2_10"] = "3", ["was_task_tutor"] = "yes", ["was_store_ad_tutor"] = "yes", ["was_adv_tutor"] = "yes",
        });
        var h = m.App;
        h.Until(() => h.App.m_dialogs.Count == 0 && m.Map.m_taskButton != null, 5f, "the map at rest");
        if (name == "task_tutor") m.Map.m_taskButton = null;
        else m.Map.m_buyCoinsButton = null;
        Globals.gTutorialsOff = false;
        var t = h.App.CreateTutorialDialog(name, 0f)!;
        Assert.True(h.LogContains(logged));
        var phrase = t.CurrentPhrase!;
        Assert.Equal(lifted, phrase.m_highlitedObjects.Count(r => r.m_clonedObject != null));
        Assert.Null(phrase.m_hintButtonHandObj);
        Assert.False(h.LogContains("The hand points beyond"));
        h.Until(() => t.TakesTaps, 5f, "the tutorial shown");
        h.Host.TapScreen(6f, 960f);
        Assert.True(t.IsOnClose);
        Assert.False(t.m_needDarkAlpha);
    }

    // Once every level is completed the adventure tutorial introduces the adventure first and asks for
    // nothing later; otherwise its one phrase raises the map's request for the first adventure tutorial.
    [Theory]
    [InlineData(true, "308 adventure_tutor_1 I; 309 adventure_tutor_2 W", 0f, false)]
    [InlineData(false, "363 adventure_tutor_2 W", 2.5f, true)]
    public void The_adventure_tutorials_phrases_follow_whether_every_level_is_completed(bool allCompleted, string phrases, float backdropDelay,
        bool request)
    {
        using var s = new DialogScene(onMap: true);
        var map = Assert.IsType<MapBoard>(s.Board);
        var u = s.App.m_user;
        if (allCompleted)
        {
            for (var l = 1; l <= Globals.gMapBacksCount; l++)
            {
                u.SetFlag($"lr_{l}_{CommonFunctions.GetLevelsInLocationCount(l)}", "3");
                if (l < Globals.gMapBacksCount) u.SetFlag($"lr_{l + 1}_1", "3");
            }
            u.SetFlag("level_chest", Globals.gMapBacksCount.ToString(CultureInfo.InvariantCulture));
        }
        Assert.Equal(allCompleted, CommonFunctions.IsAllLevelsCompleted());
        Globals.gTutorialsOff = false;
        var t = s.App.CreateTutorialDialog("adventure_tutor", 0f)!;
        Assert.Equal(phrases, string.Join("; ", t.m_phrases.Select(p =>
            $"{p.m_textId} {p.m_specialMarker} {(p.m_skipByClick ? "I" : p.m_needTapToContinueText ? "WT" : "W")}")));
        Assert.Equal(backdropDelay, t.m_updateDialogsFadeDarkColorDelayOnRemove);
        Assert.Equal(request, map.m_needTutorAfterFirstEnterInAdventure);
        // Both of its phrases are the map's.
        Assert.False(s.Host.LogContains("on the wrong board"));
    }
}
