namespace EndlessDrive.Game.Bot;

/// <summary>The automatic player's tour of the menu, through the same clicks and keys a person uses.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// The longest a frame counts for in the player's patience (and in the length of a timed run it
    /// plays): on a machine too busy to draw 30 frames a second, what needs frames (the wheel turns a
    /// step a frame) gets them, instead of being given up on.
    /// </summary>
    public const float LongestCountedFrame = 1f / 30f;

    private int tourStep;
    private float tourClock;
    private float tourPatience;
    private bool escapeHeld;

    /// <summary>True once the tour is over, or when none was asked for.</summary>
    public bool TourDone => tourStep >= TourSteps.Length;

    private TourStep[] TourSteps => settings.Tour ? MenuTour.Steps : settings.LookTour ? MenuTour.LookSteps : [];

    /// <summary>Plays the current step of the tour; false when the tour is over.</summary>
    private bool Tour(InputFrame frame, float dt)
    {
        if (escapeHeld)
        {
            frame.KeysDown.Remove(Key.Escape);
            escapeHeld = false;
        }
        if (TourDone) return false;
        var step = TourSteps[tourStep];
        tourClock += GameSeconds;
        tourPatience += MathF.Min(dt, LongestCountedFrame);
        switch (step.Action)
        {
            case TourAction.Press:
                if (TryPress(frame, dt, out var pressed, step.Text) && pressed) NextStep();
                else GiveUpAfter(30f, "press " + step.Text);
                break;
            case TourAction.PressNamed:
                if (PressButton(frame, dt, buttons.FindNamed(step.Text), step.Text)) NextStep();
                else GiveUpAfter(30f, "press " + step.Text);
                break;
            case TourAction.WaitFor:
                if (buttons.Find(step.Text) != null) NextStep();
                else GiveUpAfter(step.Seconds, "see " + step.Text);
                break;
            case TourAction.Wait:
                if (tourClock >= step.Seconds) NextStep();
                break;
            case TourAction.Picture:
                ScreenCapture.Request(step.Text);
                Log.Info("bot: looked at " + step.Text);
                NextStep();
                break;
            case TourAction.Escape:
                frame.KeysDown.Add(Key.Escape);
                escapeHeld = true;
                NextStep();
                break;
            case TourAction.Type:
                if (TypeInto(frame, dt, step.Text)) NextStep();
                else GiveUpAfter(30f, "type into " + step.Text);
                break;
            case TourAction.Buy:
                if (BuyCheapestCar(frame, dt)) NextStep();
                else GiveUpAfter(10f, "buy a car");
                break;
        }
        return true;
    }

    private void NextStep()
    {
        tourStep++;
        tourClock = 0f;
        tourPatience = 0f;
        if (TourDone) Log.Info("bot: tour done");
    }

    /// <summary>A step that cannot happen is logged and passed, so the tour never stops the game for good.</summary>
    private void GiveUpAfter(float seconds, string what)
    {
        if (tourPatience < seconds) return;
        Log.Error("bot: could not " + what);
        NextStep();
    }

    /// <summary>Clicks this button after looking at it for a moment; true when clicked now.</summary>
    private bool PressButton(InputFrame frame, float dt, Button? b, string what)
    {
        if (b == null) return false;
        if (lookingAt != b.InstanceId)
        {
            lookingAt = b.InstanceId;
            lookingFor = 0;
            return false;
        }
        lookingFor += dt;
        if (lookingFor < settings.ReactionSeconds) return false;
        frame.PointerPosition = UISystem.ScreenCenterOf(b);
        frame.PointerDown = true;
        releaseNext = true;
        lookingAt = 0;
        Log.Info("bot: pressed " + what);
        return true;
    }

    /// <summary>The cheapest car on the page shown whose badge price the balance covers.</summary>
    private bool BuyCheapestCar(InputFrame frame, float dt)
    {
        var balance = MenuTour.ShownBalance();
        Button? best = null;
        var bestPrice = int.MaxValue;
        foreach (var b in buttons.Visible)
        {
            if (MenuTour.BadgePrice(b) is not { } price || price > balance || price >= bestPrice) continue;
            best = b;
            bestPrice = price;
        }
        if (!PressButton(frame, dt, best, best?.gameObject.name ?? "")) return false;
        Log.Info($"bot: bought {best!.gameObject.name} for {bestPrice} of {balance} coins");
        return true;
    }

    /// <summary>Clicks the text field, then types into it on the next frame.</summary>
    private bool TypeInto(InputFrame frame, float dt, string fieldAndText)
    {
        var cut = fieldAndText.IndexOf('=');
        var field = GameObject.Find(fieldAndText[..cut])?.GetComponent<InputField>();
        if (field == null) return false;
        if (!field.isFocused)
        {
            frame.PointerPosition = UISystem.ScreenCenterOf(field);
            frame.PointerDown = true;
            releaseNext = true;
            return false;
        }
        frame.TypedChars.AddRange(fieldAndText[(cut + 1)..]);
        Log.Info("bot: typed " + fieldAndText[(cut + 1)..]);
        return true;
    }
}
