namespace Delvora.Game.Menus;

/// <summary>
/// The two arrows of a carousel (the shop's pages, the hero store's figures, the level picker's
/// number): a press steps at once, and a held arrow steps again every <see cref="timeAccel"/> + 1
/// fixed steps. Each repeat shortens that wait by one step down to <see cref="minAccel"/>; a
/// release puts it back to <see cref="startAccel"/>. The owner calls <see cref="FixedStep"/> from
/// its own fixed step, so the repeat runs where the owner's other fixed-step work puts it.
/// </summary>
public sealed class HeldRepeat
{
    /// <summary>The wait between repeats, in fixed steps, shared by both arrows.</summary>
    public int timeAccel;

    /// <summary>The shortest wait, in fixed steps; equal to <see cref="startAccel"/>, the repeat never speeds up.</summary>
    public int minAccel;

    /// <summary>The wait a release puts back, in fixed steps.</summary>
    public int startAccel;

    /// <summary>A press starts its arrow's wait afresh (otherwise the wait counts from the last fixed step's).</summary>
    public bool restartOnPress;

    public bool right, left;
    public int rightCounter, leftCounter;

    readonly Action stepRight, stepLeft;

    public HeldRepeat(Action stepRight, Action stepLeft, int startAccel = 7, int minAccel = 2)
    {
        this.stepRight = stepRight;
        this.stepLeft = stepLeft;
        this.startAccel = timeAccel = rightCounter = leftCounter = startAccel;
        this.minAccel = minAccel;
    }

    public void PressRight()
    {
        if (restartOnPress)
            rightCounter = timeAccel;
        stepRight();
        right = true;
    }

    public void PressLeft()
    {
        if (restartOnPress)
            leftCounter = timeAccel;
        stepLeft();
        left = true;
    }

    public void ReleaseRight()
    {
        timeAccel = startAccel;
        right = false;
    }

    public void ReleaseLeft()
    {
        timeAccel = startAccel;
        left = false;
    }

    /// <summary>One fixed step: the right arrow first, then the left.</summary>
    public void FixedStep()
    {
        rightCounter = Repeat(right, rightCounter, stepRight);
        leftCounter = Repeat(left, leftCounter, stepLeft);
    }

    int Repeat(bool held, int counter, Action step)
    {
        if (!held)
            return timeAccel;
        if (counter > 0)
            return counter - 1;
        step();
        counter = timeAccel;
        if (timeAccel > minAccel)
            timeAccel--;
        return counter;
    }
}
