/*
 * Covers typed conversations and the diary on the small stage that BuildStory sets up, which has
 * to exist before a talker or diary is made. Dialogue tests press E to start and click to advance,
 * then check that looking and moving are handed back. Diary tests open the close-up with
 * StartUseDiary and drive it by bookmark names or text edits. Talker and diary are both assembled
 * while inactive, so that their components wake with all fields set.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>Typed dialogues started through the dispatcher, and the diary in close-up.</summary>
public sealed class DialogueAndDiaryTests : StoryFixture
{
    /// <summary>
    /// The dialogue component starts disabled and is disabled again when the talk ends. The
    /// collider gives the player's look something to hit, two units ahead.
    /// </summary>
    private Dialogue MakeTalker(params string[] lines)
    {
        var o = Make("Child");
        o.SetActive(false);
        o.transform.position = Ahead(2f);
        var d = Add<Dialogue>(o, c => { c.lines = lines; c.textSpeed = 0.05f; c.enabled = false; });
        Add<BoxCollider>(o, b => b.size = Vector3.One);
        o.SetActive(true);
        return d;
    }

    /// <summary>What the player reads of a label that is being typed: its first letters.</summary>
    private static string Shown(TextLabel label)
    {
        // A negative limit means the whole text is visible. Otherwise only non-blank characters
        // count towards it: with "Hello there." and a limit of 6, the h is the seventh letter, so
        // "Hello t" is returned.
        if (label.maxVisibleCharacters < 0) return label.text;
        var letters = 0;
        for (var i = 0; i < label.text.Length; i++)
            if (!char.IsWhiteSpace(label.text[i]) && ++letters > label.maxVisibleCharacters) return label.text[..i];
        return label.text;
    }

    [Fact]
    public void A_dialogue_is_typed_completed_by_a_click_moved_on_and_closed_after_the_last_line()
    {
        BuildStory();
        var talker = MakeTalker("Hello there.", "Bye!");
        Step();
        Assert.Contains("talk", UseLabel.text);
        Tap(Key.E);
        Assert.True(talker.IsTalking);
        Assert.True(DialoguePanel.activeSelf);
        Assert.False(Look.status);
        Assert.True(Movement.stopMove);
        // Typing has only just begun: something is visible, but fewer than four characters.
        Assert.True(Shown(DialogueText).Length is > 0 and < 4);

        // The first click completes the line being typed; only the next one moves on. Every line
        // therefore takes two clicks unless typing has already finished.
        Click();
        Assert.Equal("Hello there.", Shown(DialogueText));
        Click();
        Assert.Equal(1, talker.Index);
        Assert.True(Shown(DialogueText).Length < 3);
        // A press of E while talking starts nothing new.
        Tap(Key.E);
        Assert.Equal(1, talker.Index);
        // Four letters at 0.05 seconds each need about 0.2 seconds, so the line finishes by itself
        // and one click closes the panel.
        StepSeconds(0.5f);
        Assert.Equal("Bye!", Shown(DialogueText));
        Click();
        Assert.False(DialoguePanel.activeSelf);
        Assert.False(talker.enabled);
        Assert.True(Look.status);
        Assert.False(Movement.stopMove);
        Assert.False(Hub.UseAnything);
    }

    [Fact]
    public void A_click_during_the_dialogue_does_not_throw_the_item_in_hand()
    {
        BuildStory();
        var ball = MakeItem("Toy_Ball", new Vector3(1.2f, Eye, 1.5f), usable: true);
        LookAt(ball.transform.position);
        Step();
        Tap(Key.E);
        var talker = MakeTalker("One line.");
        // The view was turned to the ball, so it has to be turned to the talker before E can start
        // the talk.
        LookAt(talker.transform.position);
        Step();
        Tap(Key.E);
        // One click completes the single line and the other closes the dialogue; neither may reach
        // the throwing of the held ball.
        Click();
        Click();
        Assert.False(talker.IsTalking);
        Assert.Same(ball.sceneObject, Inventory.ReturnGameObject());
    }

    [Fact]
    public void A_hint_typed_into_the_panel_during_a_talk_never_holds_the_player_talking()
    {
        BuildStory();
        var talker = MakeTalker("Hello there.", "Bye!");
        Step();
        Tap(Key.E);
        Click();
        Click();
        StepSeconds(0.5f);
        // A hint of the first minutes types into the same panel over the last line.
        Hub.playDialoguePublic("Press Tab to see your tasks.", 0.01f);
        // The hint's 28 characters at 0.01 seconds each are done well within this second. The
        // panel then no longer shows the talker's last line, yet two clicks must still end the
        // talk.
        StepSeconds(1f);
        Click();
        Click();
        Assert.False(talker.IsTalking);
        Assert.True(Look.status);
        Assert.False(Movement.stopMove);
    }

    [Fact]
    public void A_dialogue_without_lines_says_nothing_and_leaves_the_player_free()
    {
        BuildStory();
        // Called without arguments, so the dialogue gets an empty array, not null.
        var talker = MakeTalker();
        Step();
        Tap(Key.E);
        Assert.False(talker.IsTalking);
        Assert.True(Look.status);
        Assert.False(Movement.stopMove);
    }

    /// <summary>
    /// Bookmarks start lowered and 0.1 apart, so a test can tell that raising one changes its
    /// height and leaves its sideways position alone. Five clips of 0.3 seconds serve as page
    /// sounds.
    /// </summary>
    private (Diary_player diary, SceneObject[] pages, SceneObject[] marks, AudioSource source) MakeDiary()
    {
        var o = Make("Diary");
        o.SetActive(false);
        var pages = new SceneObject[3];
        var marks = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            pages[i] = Make("Page" + i, o);
            pages[i].SetActive(false);
            marks[i] = Make("Bookmark" + i, o);
            marks[i].transform.localPosition = new Vector3(0.1f * i, Diary_player.BookmarkDownHeight, 0.2f);
        }
        // A slash at the start of the opening tag marks a task as open; striking it leaves the tag
        // without the slash, which is what the striking test looks for.
        var text0 = Add<WorldText>(Make("Text0", pages[0]), t => t.text = "</s class=\"Eat\">— Eat</s>\n</s class=\"Exam\">— Exam</s>\n");
        var source = Add<AudioSource>(o, a => a.playOnAwake = false);
        var diary = Add<Diary_player>(o, d =>
        {
            d.gameObjectsOfTexts = pages;
            d.gameObjectsOfBookmarks = marks;
            d.TextsToEditOrChange = new[] { text0 };
            d.audioClip = Enumerable.Range(0, 5).Select(i => Clip("page" + i, 0.3f)).ToArray();
            d.audioSource = source;
        });
        o.SetActive(true);
        return (diary, pages, marks, source);
    }

    [Fact]
    public void Bookmarks_open_their_pages_the_open_one_again_changes_nothing_and_short_texts_are_ignored()
    {
        BuildStory();
        var (diary, pages, marks, source) = MakeDiary();
        diary.StartUseDiary();
        Assert.True(InCloseUp);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);

        diary.UseScript("Bookmark1");
        Assert.True(pages[1].activeSelf);
        Assert.Equal(Diary_player.BookmarkUpHeight, marks[1].transform.localPosition.Y, 5);
        Assert.True(source.isPlaying);
        var sound = diary.pageTurninglastSound;
        // The sound index starts at 0 and moves on by one or two at each page turn.
        Assert.InRange(sound, 1, 2);

        // Half a second outlasts the 0.3 second clip, so a source that is playing after the
        // repeated call would mean a new sound had started.
        StepSeconds(0.5f);
        diary.UseScript("Bookmark1");
        Assert.False(source.isPlaying);
        Assert.Equal(sound, diary.pageTurninglastSound);

        diary.UseScript("Bookmark2");
        Assert.False(pages[1].activeSelf);
        Assert.True(pages[2].activeSelf);
        Assert.Equal(Diary_player.BookmarkDownHeight, marks[1].transform.localPosition.Y, 5);
        Assert.Equal(0.1f, marks[1].transform.localPosition.X, 5);

        // Texts that are not bookmarks, however short, are ignored and logged whole.
        foreach (var text in new[] { "", "Bo", "Bookmar", "Notebook7", "Bookmark9", "BookmarkX" })
            diary.UseScript(text);
        Assert.Equal(2, diary.OpenBookmark);
        Assert.True(LogContains("Bo"));
    }

    [Fact]
    public void Page_sounds_wrap_to_the_first_clip_when_the_sum_would_reach_five()
    {
        BuildStory();
        var (diary, _, _, _) = MakeDiary();
        diary.StartUseDiary();
        var previous = diary.pageTurninglastSound;
        for (var i = 0; i < 12; i++)
        {
            // Alternates between two bookmarks, because asking for the open one again plays
            // nothing and would leave the index unchanged.
            diary.UseScript("Bookmark" + (i % 2));
            var now = diary.pageTurninglastSound;
            // Index 0 is allowed only if a step of one or two could reach five: from 3, a step of
            // one gives 4 and a step of two wraps to 0. From 2 the highest result is 4, so a 0
            // there fails.
            Assert.True(now == 0 ? previous + 1 >= 5 || previous + 2 >= 5 : now - previous is 1 or 2, $"{previous} -> {now}");
            previous = now;
        }
    }

    [Fact]
    public void J_closes_the_diary_on_its_second_press_even_when_held_down_through_the_close_up()
    {
        BuildStory();
        var (diary, _, _, _) = MakeDiary();
        diary.StartUseDiary();
        // A key held for 40 frames must not close the diary. Its release arms the close-up, and
        // only the press after that closes it.
        Input.Scripted.Press(Key.J);
        Step(40);
        Assert.True(InCloseUp);
        Input.Scripted.Release(Key.J);
        Step();
        Assert.True(diary.CloseUp.IsArmed);
        Tap(Key.J);
        Assert.True(Free);
        Assert.Equal(CursorLock.Locked, Cursor.lockState);
        Assert.False(diary.sceneObject.activeSelf);

        // Open again: the diary comes back, and a close button takes the player out at once.
        diary.StartUseDiary();
        Assert.True(InCloseUp);
        // The close button needs no arming, unlike the J key.
        diary.CloseDiary();
        Assert.True(Free);
    }

    [Fact]
    public void The_fourth_task_struck_in_the_diary_adds_going_to_bed_and_the_sleep_trigger()
    {
        BuildStory();
        var (diary, _, _, _) = MakeDiary();
        var label = diary.TextsToEditOrChange[0];
        diary.EditDiarytext(0, "Edit_S", "Eat", 5, "");
        Assert.Contains("<s class=\"Eat\">", label.text);
        // The fourth argument is added to the player's rating, which goes from 100 to 105 here.
        Assert.Equal(105f, Hub.playerRating);
        Assert.True(diary.checkIfTextContains(0, "<s class=\"Eat\">"));
        diary.EditDiarytext(0, "Add", "", 0, "</s class=\"Toy\">— Find the toy</s>\n");
        // Striking Exam twice counts twice: Eat, Exam and Exam make three, so the sleep trigger is
        // still off, and Toy is the fourth.
        for (var i = 0; i < 2; i++) diary.EditDiarytext(0, "Edit_S", "Exam", -2, "");
        Assert.False(SleepTrigger.activeSelf);
        diary.EditDiarytext(0, "Edit_S", "Toy", 0, "");
        Assert.True(SleepTrigger.activeSelf);
        Assert.Contains("</s class=\"Sleep\">" + LanguageSetting.GETRowData(151, null) + "</s>", label.text);
        // There is only one text, so index 7 is out of range; the call must neither throw nor
        // raise the count above four.
        diary.EditDiarytext(7, "Edit_S", "Toy", 0, "");
        Assert.Equal(4, diary.finishedTasks);
    }
}
