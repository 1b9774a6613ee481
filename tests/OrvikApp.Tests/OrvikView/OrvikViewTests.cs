/*
 * Drives the Orvik stage view through a StageRig and checks what a player would see or trigger.
 * Each test builds its own rig, calls the view or sends it input, then reads back label text,
 * style classes, angles or raised events. Setters are read straight after the call, while
 * animations only move when the host is stepped, so timing tests advance frames by hand. Resolved
 * styles are read after a layout pass or a step, because they come from the style pass and not
 * from the setter itself. Theory tests take their rows from the static case lists placed above
 * them.
 */
using StageView = Orvik.UI.OrvikView;
using Engine.Logging;
using Engine.Ui;
using Orvik.UI;

namespace OrvikApp.Tests.OrvikView;

/// <summary>
/// Inside this namespace the bare name OrvikView finds the namespace OrvikApp.Tests.OrvikView
/// before the type, so the view is reached through the StageView alias or a global:: qualified
/// name.
/// </summary>
public class OrvikViewTests
{
    /// <summary>
    /// Each row holds an action, the label it should change and the text expected there. Results
    /// and bet numbers wrap to one digit: 13 becomes 3, 17 becomes 7 and -1 becomes 9. Twelve
    /// results keep the newest ten, so 1 and 2 drop off the front, and pushing 13 onto a full list
    /// drops the 0. A timer of 75 splits into 1 minute and 15 seconds, and a negative one stops at
    /// 0:00, whereas a negative total bet or a zero stake leaves its label blank.
    /// </summary>
    public static IEnumerable<object[]> DisplayCases =>
    [
        [(Action<StageView>)(v => v.SetScore(1250)), "ov-score", "1250.00"],
        [(Action<StageView>)(v => v.SetScore(0.005)), "ov-score", "0.01"],
        [(Action<StageView>)(v => v.SetScoreText("--")), "ov-score", "--"],
        [(Action<StageView>)(v => v.SetWinner(42)), "ov-winner", "42"],
        [(Action<StageView>)(v => v.SetWinnerText("1.5M")), "ov-winner", "1.5M"],
        [(Action<StageView>)(v => v.SetTotalBet(350)), "ov-total-bet", "350"],
        [(Action<StageView>)(v => v.SetTotalBet(-1)), "ov-total-bet", ""],
        [(Action<StageView>)(v => v.SetTimer(75)), "ov-time", "1:15"],
        [(Action<StageView>)(v => v.SetTimer(67)), "ov-time", "1:07"],
        [(Action<StageView>)(v => v.SetTimer(-3)), "ov-time", "0:00"],
        [(Action<StageView>)(v => v.SetTimer(600)), "ov-time", "10:00"],
        [(Action<StageView>)(v => { v.SetTimer(5); v.SetTimerText(""); }), "ov-time", ""],
        [(Action<StageView>)(v => v.SetLastResults([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12])), "ov-last-ten", "3 4 5 6 7 8 9 0 1 2"],
        [(Action<StageView>)(v => v.SetLastResults([-1, 17])), "ov-last-ten", "9 7"],
        [(Action<StageView>)(v => { v.SetLastResults([0, 1, 2, 3, 4, 5, 6, 7, 8, 9]); v.PushResult(13); }), "ov-last-ten", "1 2 3 4 5 6 7 8 9 3"],
        [(Action<StageView>)(v => v.SetLastResults(null)), "ov-last-ten", ""],
        [(Action<StageView>)(v => v.SetBet(13, 50)), "ov-bet-amount-3", "50"],
        [(Action<StageView>)(v => { v.SetBet(3, 50); v.SetBet(3, 0); }), "ov-bet-amount-3", ""],
        [(Action<StageView>)(v => { v.SetBet(8, 5); v.ClearBets(); }), "ov-bet-amount-8", ""],
        [(Action<StageView>)(v => v.SetStatus("Bet Time Over", false)), "ov-status", "Bet Time Over"],
    ];

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void Display_operations_write_the_named_labels(Action<StageView> act, string name, string expected)
    {
        using var rig = new StageRig();
        // No frame is stepped between the call and the read, so a setter that put off its label
        // update to the next frame would fail here.
        act(rig.View);
        Assert.Equal(expected, rig.Text(name));
    }

    [Fact]
    public void A_stake_lights_its_number_and_the_winner_flashes_over_it()
    {
        using var rig = new StageRig();
        // The stake goes to 13 but the lit element is number 3, since 13 wraps to 3. Clearing
        // number 3 below therefore clears this same stake.
        rig.View.SetBet(13, 50);
        Assert.True(rig.HasClass("ov-number-3", StageView.k_NumberGreenClass));
        Assert.False(rig.HasClass("ov-number-4", StageView.k_NumberGreenClass));
        rig.View.SetBet(3, 0);
        Assert.False(rig.HasClass("ov-number-3", StageView.k_NumberGreenClass));

        // Number 5 has no stake, so the green seen below can only come from the winner flash.
        rig.View.SetWinningNumber(5);
        var seen = new HashSet<bool>();
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Step();
            seen.Add(rig.HasClass("ov-number-5", StageView.k_NumberGreenClass));
        }
        // Ordering puts false before true and the reverse puts true first, so this equality holds
        // only if both the lit and the unlit state turned up during the 40 frames.
        Assert.Equal([true, false], seen.Order().Reverse());
        // A negative number ends the flash, and the class has to be gone without another frame.
        rig.View.SetWinningNumber(-1);
        Assert.False(rig.HasClass("ov-number-5", StageView.k_NumberGreenClass));
    }

    [Fact]
    public void The_status_line_is_regular_exactly_when_not_heavy()
    {
        using var rig = new StageRig();
        rig.View.SetStatus("a", heavy: false);
        Assert.True(rig.HasClass("ov-status", StageView.k_StatusRegularClass));
        // The class was put on just before, so this checks that a heavy status removes it, not
        // merely that it was absent.
        rig.View.SetStatus("b", heavy: true);
        Assert.False(rig.HasClass("ov-status", StageView.k_StatusRegularClass));
    }

    /// <summary>
    /// Pairs each button's element name with the tag its handler adds in the test below.
    /// </summary>
    public static IEnumerable<object[]> ButtonCases =>
    [
        ["ov-take", "take"], ["ov-cancel-bet", "cancel"], ["ov-cancel-specific", "cancel-one"],
        ["ov-bet-ok", "bet-ok"], ["ov-info", "info"], ["ov-exit", "exit"],
    ];

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void Each_button_raises_its_own_event(string name, string expected)
    {
        using var rig = new StageRig();
        var raised = new List<string>();
        var v = rig.View;
        // All six events are hooked, not just the expected one, so a button wired to a second
        // event adds an extra tag and breaks the single-item comparison.
        v.TakeClicked += () => raised.Add("take");
        v.CancelBetClicked += () => raised.Add("cancel");
        v.CancelSpecificBetClicked += () => raised.Add("cancel-one");
        v.BetOkClicked += () => raised.Add("bet-ok");
        v.InfoClicked += () => raised.Add("info");
        v.ExitClicked += () => raised.Add("exit");
        Assert.True(rig.Host.Click(name));
        Assert.Equal([expected], raised);
    }

    [Fact]
    public void Closed_betting_dims_the_numbers_as_clearly_as_the_other_disabled_controls()
    {
        using var rig = new StageRig();
        var number = rig.Find("ov-number-4");
        var cancel = rig.Find("ov-cancel-bet");
        rig.View.SetNumbersEnabled(false);
        rig.View.SetCancelEnabled(false);
        // The pointer rests on the number: a closed one must not lift as if it could be tapped.
        rig.Ui.EnsureLayout();
        // The centre of the number is taken from its local bounds to world and then to screen
        // space. The bounds come from layout, which is why the layout pass has to run first.
        rig.Host.Input.MousePosition = number.Layer!.LayerToScreen(number.LocalToWorld(number.LocalBound.Center));
        rig.Host.Step(2);

        // Comparing with the cancel button ties the two dimmed looks together without fixing a
        // value. The upper limit of 0.5 then rules out the case where both match because neither
        // was dimmed.
        Assert.Equal(cancel.ResolvedStyle.Opacity, number.ResolvedStyle.Opacity);
        Assert.True(number.ResolvedStyle.Opacity <= 0.5f, $"opacity {number.ResolvedStyle.Opacity}");
        Assert.Equal(1f, number.ResolvedStyle.ScaleX);

        // The pointer has not moved since the closed check. The lift seen now proves it really was
        // over the number, so the earlier scale of 1 came from the disabled state and not from a
        // missed hover.
        rig.View.SetNumbersEnabled(true);
        rig.Host.Step(2);
        Assert.Equal(1f, number.ResolvedStyle.Opacity);
        Assert.True(number.ResolvedStyle.ScaleX > 1f, "an open number lifts under the pointer");
    }

    [Fact]
    public void A_disabled_button_raises_nothing()
    {
        using var rig = new StageRig();
        int takes = 0;
        rig.View.TakeClicked += () => takes++;
        rig.View.SetTakeEnabled(false);
        rig.Host.Click("ov-take");
        rig.View.SetTakeEnabled(true);
        rig.Host.Click("ov-take");
        // The first click falls while the button is disabled and the second after it is enabled
        // again. A count of 1 shows that the handler works and that the earlier click was not
        // queued for later.
        Assert.Equal(1, takes);
    }

    [Theory]
    [InlineData(PointerType.Mouse)]
    [InlineData(PointerType.Touch)]
    [InlineData(PointerType.Pen)]
    public void A_tap_on_a_number_reports_it_once(PointerType pointer)
    {
        using var rig = new StageRig();
        var numbers = new List<int>();
        rig.View.NumberClicked += numbers.Add;
        // This sends a full tap, press and release. For touch the press already reports, so the
        // click that follows must be recognised as its echo; the other pointer types must also end
        // with one report.
        Assert.True(rig.Ui.Click(rig.Find("ov-number-4"), pointer));
        // One more frame gives a late duplicate the chance to show up before the list is compared.
        rig.Host.Step();
        Assert.Equal([4], numbers);
    }

    [Fact]
    public void A_touch_reports_on_the_press_and_a_new_touch_reports_again()
    {
        using var rig = new StageRig();
        var numbers = new List<int>();
        rig.View.NumberClicked += numbers.Add;
        var centre = rig.ScreenRect(rig.Find("ov-number-7")).Center;
        // Only the press is sent, so the report checked next cannot have come from a completed
        // click.
        rig.Ui.DispatchInput(new UiInput { PointerPosition = centre, PointerType = PointerType.Touch, PrimaryPressed = true });
        Assert.Equal([7], numbers);
        rig.Host.StepSeconds(0.3f);
        // The release comes 0.3 s after the press and completes the click, which is swallowed as
        // the echo of the report already made.
        rig.Ui.DispatchInput(new UiInput { PointerPosition = centre, PointerType = PointerType.Touch, PrimaryReleased = true });
        Assert.Equal([7], numbers);
        rig.Host.StepSeconds(0.3f);
        // The new tap starts about 0.6 s after the first press. It has its own press, so it
        // reports again however recent the last report is, and its own click adds nothing more.
        rig.Ui.Click(rig.Find("ov-number-7"), PointerType.Touch);
        Assert.Equal([7, 7], numbers);
    }

    [Fact]
    public void The_click_of_a_touch_held_past_a_second_counts_once_more()
    {
        // The press reported at once; a click arriving after the echo window is a separate report.
        using var rig = new StageRig();
        var numbers = new List<int>();
        rig.View.NumberClicked += numbers.Add;
        var centre = rig.ScreenRect(rig.Find("ov-number-2")).Center;
        rig.Ui.DispatchInput(new UiInput { PointerPosition = centre, PointerType = PointerType.Touch, PrimaryPressed = true });
        // The 0.3 s hold in the test above is still treated as an echo, while these 1.2 s are not.
        // Changing the length of the echo window must keep both tests true.
        rig.Host.StepSeconds(1.2f);
        rig.Ui.DispatchInput(new UiInput { PointerPosition = centre, PointerType = PointerType.Touch, PrimaryReleased = true });
        Assert.Equal([2, 2], numbers);
    }

    [Theory]
    [InlineData(PointerType.Mouse)]
    [InlineData(PointerType.Touch)]
    public void Disabled_numbers_report_nothing(PointerType pointer)
    {
        using var rig = new StageRig();
        var numbers = new List<int>();
        rig.View.NumberClicked += numbers.Add;
        rig.View.SetNumbersEnabled(false);
        rig.Ui.Click(rig.Find("ov-number-1"), pointer);
        rig.View.SetNumbersEnabled(true);
        // A different number is tapped once the numbers are open again, so the list shows which
        // tap got through: only the 0, and nothing left over from the 1.
        rig.Ui.Click(rig.Find("ov-number-0"), pointer);
        Assert.Equal([0], numbers);
    }

    [Fact]
    public void Chips_select_one_at_a_time()
    {
        using var rig = new StageRig();
        Assert.Equal(1, rig.View.SelectedChip);   // the document marks chip 1
        var chosen = new List<int>();
        rig.View.ChipSelected += chosen.Add;
        Assert.True(rig.Host.Click("ov-chip-50"));
        // This moves the selection without raising ChipSelected. The list therefore still holds
        // just the 50 from the click, while SelectedChip has become 500.
        rig.View.ShowSelectedChip(500);
        rig.View.SelectChip(7);     // no such chip: nothing happens
        Assert.Equal([50], chosen);
        Assert.Equal(500, rig.View.SelectedChip);
        // Going through all the chip values proves that the class was taken off chips 1 and 50,
        // not only added to 500.
        foreach (int v in StageView.ChipValues)
            Assert.Equal(v == 500, rig.HasClass("ov-chip-" + v, StageView.k_ChipSelectedClass));
    }

    /// <summary>
    /// The rows agree with (2 - number) x 36 degrees: number 2 rests at 0, number 0 at 2 x 36 = 72,
    /// and number 7 at -5 x 36 = -180.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(0, 72f)]
    [InlineData(7, -180f)]
    public void Setting_the_wheel_number_rests_the_wheel_on_it(int number, float angle)
    {
        using var rig = new StageRig();
        rig.View.SetWheelNumber(number);
        Assert.Equal(angle, rig.View.WheelAngle);
        Assert.Equal(number, rig.View.NumberUnderPointer);
        // Three separate elements make up the turning wheel, and all of them must carry the same
        // angle or the rings would drift apart.
        Assert.Equal(angle, rig.Find("ov-wheel-numbers").Style.Rotate);
        Assert.Equal(angle, rig.Find("ov-wheel-inner").Style.Rotate);
        Assert.Equal(angle, rig.Find("ov-wheel-center").Style.Rotate);
    }

    [Fact]
    public void A_spin_runs_the_ball_frames_and_lands_once_on_the_end_face()
    {
        using var rig = new StageRig();
        var hub = rig.Find("ov-wheel-hub");
        Assert.True(hub.HasClass("ov-ball--rest-0"));
        int landed = 0;
        // The easing u => u passes the progress through unchanged, so the wheel turns at an even
        // pace for the 2 seconds.
        rig.View.SpinTo(7, BallFace.Man, 2f, 6, 5, u => u, () => landed++);
        rig.Ui.EnsureLayout();
        // Read before the first frame is stepped, so that the picture shown after landing can be
        // proved to differ from it.
        var restPicture = hub.ResolvedStyle.BackgroundImage;
        Assert.NotNull(restPicture);
        var frames = new HashSet<Engine.Ui.Rendering.Texture>();
        while (rig.View.IsSpinning)
        {
            rig.Host.Step();
            rig.Ui.EnsureLayout();
            // The face class has to be swapped, not added: two of them at once would leave the
            // picture to rule order in the stylesheet.
            Assert.Single(hub.Classes, c => c.StartsWith("ov-ball--", StringComparison.Ordinal));
            // The rolling frames are pictures of their own, drawn over the rest face's class.
            var shown = hub.ResolvedStyle.BackgroundImage;
            Assert.NotNull(shown);
            // The spin may have ended within this very step. The picture is then already the end
            // face, which must stay out of the set because the test later asserts that it is not a
            // rolling frame.
            if (rig.View.IsSpinning)
                frames.Add(shown!);
        }
        // Frames run on after the landing so that a completion callback firing a second time would
        // be counted.
        rig.Host.Step(5);
        rig.Ui.EnsureLayout();
        Assert.Equal(1, landed);
        Assert.True(hub.HasClass("ov-ball--rest-3"));
        // The rolling frames are set inline and inline values win over classes, so the inline
        // picture has to be cleared for the end face's class to show.
        Assert.Null(hub.Style.BackgroundImage);
        Assert.NotSame(restPicture, hub.ResolvedStyle.BackgroundImage);
        Assert.DoesNotContain(hub.ResolvedStyle.BackgroundImage!, frames);
        Assert.Equal(BallFace.Man, rig.View.Face);
        // Setting number 7 directly gives -180 while a spin ends on 180. Both are the same
        // position on the wheel, one full turn apart.
        Assert.Equal(180f, rig.View.WheelAngle);
        Assert.Equal(7, rig.View.NumberUnderPointer);
        Assert.True(frames.Count >= 20, $"only {frames.Count} ball frames shown");
    }

    [Fact]
    public void A_spin_replaced_stopped_or_disabled_never_completes()
    {
        using var rig = new StageRig();
        var done = new List<string>();
        rig.View.SpinTo(3, BallFace.Gold, 1f, 1, () => done.Add("first"));
        rig.Host.Step(10);
        // The second spin starts ten frames into the first. One second later the 0.5 s spin has
        // finished, and the replaced one must not have called back.
        rig.View.SpinTo(4, BallFace.Gold, 0.5f, 1, () => done.Add("second"));
        rig.Host.StepSeconds(1f);
        Assert.Equal(["second"], done);

        rig.View.SpinTo(5, BallFace.SilverChest, 1f, 2, () => done.Add("stopped"));
        rig.Host.Step(5);
        // Placing the wheel directly ends the running spin and drops its callback; the 9 set here
        // is also what the last assertion expects.
        rig.View.SetWheelNumber(9);
        Assert.False(rig.View.IsSpinning);

        rig.View.SpinTo(6, BallFace.SilverChest, 1f, 2, () => done.Add("disabled"));
        // Switching the object off cancels the spin for good. After switching it on again, 2 s
        // pass, longer than the 1 s spin, and neither the callback nor number 6 turns up.
        rig.Stage.GameObject.SetActive(false);
        rig.Stage.GameObject.SetActive(true);
        rig.Host.StepSeconds(2f);
        Assert.Equal(["second"], done);
        Assert.Equal(9, rig.View.NumberUnderPointer);
    }

    [Fact]
    public void The_default_spin_uses_the_view_settings()
    {
        using var rig = new StageRig();
        // The overload without timing arguments reads these two fields, so they have to be set
        // before SpinTo is called.
        rig.View.m_SpinDuration = 1f;
        rig.View.m_SpinTurns = 2;
        bool done = false;
        rig.View.SpinTo(8, BallFace.BrownChest, () => done = true);
        rig.Host.StepSeconds(0.5f);
        Assert.False(done);
        // The range is wide on purpose: it shows that the wheel is well under way at half time
        // without tying the test to an easing curve.
        Assert.InRange(rig.View.WheelAngle, 100f, 1000f);
        rig.Host.StepSeconds(0.6f);
        Assert.True(done);
        Assert.True(rig.Find("ov-wheel-hub").HasClass("ov-ball--rest-2"));
    }

    [Fact]
    public void Collecting_counts_the_winnings_into_the_balance()
    {
        using var rig = new StageRig();
        var winnings = new List<string>();
        var balances = new List<string>();
        int done = 0;
        // The 25 is paid over in ten steps of 2.5, and the remainder is shown with halves rounded
        // up: 22.5 reads 23, 20 stays, 17.5 reads 18, and so on down to 0.
        rig.View.CollectWinnings(25, 100, () => done++);
        Assert.True(rig.View.IsCollecting);
        // The frame limit makes a collection that never ends fail the assertions below instead of
        // hanging the run.
        for (int i = 0; i < 120 && rig.View.IsCollecting; i++)
        {
            rig.Host.Step();
            // A text is stored only when it differs from the last one stored, so frames between
            // two steps add nothing. The empty string stands in while the list has no last entry.
            if ((winnings.Count == 0 ? "" : winnings[^1]) != rig.Text("ov-winner"))
            {
                winnings.Add(rig.Text("ov-winner"));
                balances.Add(rig.Text("ov-score"));
            }
        }
        rig.Host.Step(3);
        Assert.Equal(["23", "20", "18", "15", "13", "10", "8", "5", "3", "0"], winnings);
        // The balance rises by what has left the displayed winnings, not by the unrounded step:
        // 100 + (25 - 23) = 102, not 102.5. The two labels thus keep adding up to 125.
        Assert.Equal("102.00", balances[0]);
        Assert.Equal("125.00", balances[^1]);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    public void Nothing_to_collect_completes_at_once(long amount)
    {
        using var rig = new StageRig();
        // The 7 is a marker: if the label still reads 7 afterwards, the call left the winnings
        // alone.
        rig.View.SetWinner(7);
        int done = 0;
        rig.View.CollectWinnings(amount, 100, () => done++);
        // No frame has been stepped, so the callback must have run inside the call itself.
        Assert.Equal(1, done);
        Assert.False(rig.View.IsCollecting);
        Assert.Equal("7", rig.Text("ov-winner"));
    }

    /// <summary>
    /// Each row gives the element, the class that lights it, the switch for the blinking and the
    /// time in seconds between two toggles.
    /// </summary>
    public static IEnumerable<object[]> FlasherCases =>
    [
        ["ov-take", StageView.k_FlashClass, (Action<StageView, bool>)((v, on) => v.SetTakeBlink(on)), 0.167f],
        ["ov-bet-ok", StageView.k_FlashClass, (Action<StageView, bool>)((v, on) => v.SetBetButton(BetButtonMode.BetOk, on)), 0.133f],
        ["ov-pointer-gem", StageView.k_OnClass, (Action<StageView, bool>)((v, on) => v.SetBettingLight(on)), 0.25f],
        ["ov-time-glow", StageView.k_OnClass, (Action<StageView, bool>)((v, on) => v.SetTimeWarning(on)), 0.133f],
    ];

    [Theory]
    [MemberData(nameof(FlasherCases))]
    public void Flashers_follow_their_half_period_and_go_dark_at_once(string name, string cls, Action<StageView, bool> set, float halfPeriod)
    {
        using var rig = new StageRig();
        var element = rig.Find(name);
        set(rig.View, true);
        var changes = new List<float>();
        bool last = element.HasClass(cls);
        for (int i = 0; i < 90; i++)
        {
            rig.Host.Step();
            bool now = element.HasClass(cls);
            if (now != last)
                changes.Add(rig.View.Clock);
            last = now;
        }
        Assert.True(changes.Count >= 4);
        // The first change is the light coming on; from then on it toggles every half-period.
        for (int i = 2; i < changes.Count; i++)
            Assert.True(MathF.Abs(halfPeriod - (changes[i] - changes[i - 1])) < 0.02f, string.Join(", ", changes));
        set(rig.View, false);
        Assert.False(element.HasClass(cls));
        // Frames keep running after the switch-off to catch a flasher that goes dark but is still
        // ticking and lights up again.
        rig.Host.Step(30);
        Assert.False(element.HasClass(cls));
    }

    [Fact]
    public void The_right_button_shows_its_meaning()
    {
        using var rig = new StageRig();
        rig.View.SetBetButton(BetButtonMode.PrevBet, false);
        Assert.Equal(BetButtonMode.PrevBet, rig.View.BetButton);
        Assert.True(rig.HasClass("ov-bet-ok", StageView.k_PrevClass));
        rig.Ui.EnsureLayout();
        // The button holds both captions and its class decides which is displayed. The query is
        // made once, and the filter on IsDisplayed is evaluated again after the mode changes and
        // layout has run.
        var labels = rig.Find("ov-bet-ok").Query<Label>();
        Assert.Equal(["PREV BET"], labels.Where(l => l.IsDisplayed).Select(l => l.Text));
        rig.View.SetBetButton(BetButtonMode.BetOk, false);
        rig.Ui.EnsureLayout();
        Assert.Equal(["BET OK"], labels.Where(l => l.IsDisplayed).Select(l => l.Text));
    }

    [Fact]
    public void Glitter_and_twinkles_animate_and_twinkles_can_be_turned_off()
    {
        using var rig = new StageRig();
        var glitter = rig.Find("ov-number-1").Q(className: StageView.k_GlitterClass)!;
        var frames = new HashSet<Engine.Ui.Rendering.Texture>();
        var twinkles = (SpriteGroup)rig.Stage.Document.Root.Q(StageView.k_TwinklesName)!;
        var opacities = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            rig.Ui.EnsureLayout();
            // Each frame's picture, as drawn: set inline, and still there after a style pass.
            Assert.NotNull(glitter.ResolvedStyle.BackgroundImage);
            frames.Add(glitter.ResolvedStyle.BackgroundImage!);
            opacities.Add(twinkles.SpriteOpacity(0));
        }
        Assert.Equal(4, frames.Count);
        Assert.All(opacities, o => Assert.InRange(o, 0f, 0.9f));
        // Staying in range would also be true of a frozen sprite, so a swing of more than 0.1 is
        // needed to show that it moves.
        Assert.True(opacities.Max() - opacities.Min() > 0.1f);
        rig.View.SetTwinkle(false);
        rig.Host.Step();
        Assert.All(Enumerable.Range(0, twinkles.ChildCount), i => Assert.Equal(0f, twinkles.SpriteOpacity(i)));
    }

    [Fact]
    public void After_a_minute_without_a_touch_the_twinkles_move_less_often_and_a_touch_brings_them_back()
    {
        using var rig = new StageRig();
        var twinkles = (SpriteGroup)rig.Stage.Document.Root.Q(StageView.k_TwinklesName)!;
        // Steps 60 frames and counts those in which the first sprite's opacity differs from the
        // frame before. It equals a second only while a frame lasts 1/60 s.
        int ChangesInASecond()
        {
            int changes = 0;
            float last = twinkles.SpriteOpacity(0);
            for (int i = 0; i < 60; i++)
            {
                rig.Host.Step();
                float now = twinkles.SpriteOpacity(0);
                if (now != last) changes++;
                last = now;
            }
            return changes;
        }
        Assert.InRange(ChangesInASecond(), 50, 60);

        // Half-second frames pass the idle time in few steps. A limit of 60 s would take 60 / 0.5
        // + 2 = 122 steps, the last two making sure it is exceeded. The frame length must be
        // restored before counting again.
        rig.Host.FrameSeconds = 0.5f;
        rig.Host.Step((int)(global::Orvik.UI.OrvikView.k_IdleAfterSeconds / 0.5f) + 2);
        rig.Host.FrameSeconds = 1f / 60f;
        Assert.InRange(ChangesInASecond(), 1, 6);

        // The click counts as a touch and restarts the idle time, so the full rate is back at
        // once.
        Assert.True(rig.Host.Click("ov-chip-10"));
        Assert.InRange(ChangesInASecond(), 50, 60);
    }

    [Fact]
    public void Without_the_root_class_the_view_stays_unbound_and_says_so()
    {
        using var rig = new StageRig();
        var bare = new Element("no-stage");
        // Binding to an element without the root class also lets go of the stage the rig had
        // bound, which is why Root is null afterwards.
        rig.View.BindTo(bare);
        Assert.Null(rig.View.Root);
        Assert.Contains(rig.Logs, l => l.Level == LogLevel.Warning && l.Line.Contains("[OrvikView]", StringComparison.Ordinal));
        rig.View.SetScore(5);          // operations on an unbound view are skipped, not failures
        rig.View.SpinTo(3, BallFace.Gold, null);
        rig.Host.Step(3);
        // A failed binding is not final: the same view can be bound to a proper root later.
        rig.View.BindTo(rig.Stage.Document.Root);
        Assert.NotNull(rig.View.Root);
    }
}
