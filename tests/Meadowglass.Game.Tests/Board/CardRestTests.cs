/*
 * Checks that a card with nothing to do in a frame reports itself resting, and that giving it work
 * ends the rest without a frame in between. The first test lets a card settle, makes one change
 * named by its case, then steps two frames and compares the card or its follower with the expected
 * value. The second test keeps a card awake by an obstacle and varies only the flight time, to
 * separate being awake from moving the tutorial's copy.
 */
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game.Tests.Board;

/// <summary>A card lying still rests, and each change its frame steps read gives them back to it at once.</summary>
public class CardRestTests
{
    /// <summary>
    /// Each case string is also a key: the words "obstacle", "bomb" and "copy" decide which helper
    /// object is made, and both switches match the full text. A reworded case that no longer
    /// matches falls into the default branches, which need a copy.
    /// </summary>
    [Theory]
    [InlineData("a cover timer runs down")]
    [InlineData("an opening counts its time")]
    [InlineData("a trigger waiting for the opening's end plays")]
    [InlineData("the opening's clock set from outside goes back to nothing")]
    [InlineData("an obstacle on the card follows its face")]
    [InlineData("a bomb on the card follows its face")]
    [InlineData("the tutorial's copy follows the card to the waste")]
    [InlineData("the tutorial's copy given first follows the card once it flies to the waste")]
    [InlineData("the tutorial's copy given to a card flying to the waste follows it")]
    public void A_resting_card_takes_up_what_it_is_given_in_the_next_frame(string change)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_h", 0f, 0f);
        f.Step(3);
        Assert.True(card.IsResting);
        // The locker is made without a card and the copy without an owner, so the rest check two
        // frames later proves that their mere presence wakes nothing. Only the assignment in the
        // switch can then end the rest.
        var locker = change.Contains("obstacle") || change.Contains("bomb") ? f.AddLocker("ice", 0f, 0f) : null;
        var copy = change.Contains("copy") ? new SceneObject("copy") : null;
        f.Step(2);
        Assert.True(card.IsResting);

        switch (change)
        {
            case "a cover timer runs down": card.m_forceNotUpperCardTimeLeft = 0.5f; break;
            case "an opening counts its time": card.m_inOpenProccess = true; break;
            case "a trigger waiting for the opening's end plays": card.m_needAnimTriggerAfterOpenAnim = "wrongClickTrigger"; break;
            // The clock is set while no opening runs, so the next frame has to bring it back to
            // exactly 0.
            case "the opening's clock set from outside goes back to nothing": card.m_inOpenProccessTime = 2f; break;
            case "an obstacle on the card follows its face":
                card.m_attachedLocker = locker;
                locker!.m_attachedCard = card;
                break;
            case "a bomb on the card follows its face":
                card.m_attachedBombOrRocket = locker;
                locker!.m_attachedCard = card;
                break;
            case "the tutorial's copy given first follows the card once it flies to the waste":
                // Either alone leaves the card nothing to follow, so it rests between the two.
                card.m_attachedTutorObj = new HighlitedObjectsInfo(card.Owner) { m_clonedObject = copy };
                f.Step(2);
                Assert.True(card.IsResting);
                card.m_flyToDeckTimeLeft = 1f;
                break;
            case "the tutorial's copy given to a card flying to the waste follows it":
                card.m_flyToDeckTimeLeft = 1f;
                f.Step(2);
                Assert.True(card.IsResting);
                card.m_attachedTutorObj = new HighlitedObjectsInfo(card.Owner) { m_clonedObject = copy };
                break;
            // This takes the case where copy and flight time are both given with no frame between
            // them.
            default:
                card.m_attachedTutorObj = new HighlitedObjectsInfo(card.Owner) { m_clonedObject = copy };
                card.m_flyToDeckTimeLeft = 1f;
                break;
        }
        // Read before any step, so the change itself has to end the rest, not the next frame's
        // work.
        Assert.False(card.IsResting);
        // Twice: a card that something follows, or whose timer runs, stays awake frame after frame.
        for (var frame = 1; frame <= 2; frame++)
        {
            // The card moves to x 40, then x 80, so a follower updated only in the first frame
            // would be left behind in the second.
            card.Owner.LocalPosition = new Vector3(40f * frame, 30f, 0f);
            f.Step();
            var face = card.m_cardImageObj!.Position;
            switch (change)
            {
                case "a cover timer runs down": Assert.Equal(0.5f - frame * BoardFixture.Dt, card.m_forceNotUpperCardTimeLeft, 5); break;
                case "an opening counts its time": Assert.Equal(frame * BoardFixture.Dt, card.m_inOpenProccessTime, 5); break;
                case "a trigger waiting for the opening's end plays":
                    // No opening is running, so the waiting trigger is used up in the first frame,
                    // and the animator is still in "wrong" after the second.
                    Assert.Null(card.m_needAnimTriggerAfterOpenAnim);
                    Assert.Equal("wrong", card.m_animator!.CurrentStateName);
                    break;
                case "the opening's clock set from outside goes back to nothing": Assert.Equal(0f, card.m_inOpenProccessTime); break;
                case "an obstacle on the card follows its face":
                case "a bomb on the card follows its face":
                    // Obstacle and bomb are compared with the face object's position, while the
                    // tutorial's copy is compared with the card's own.
                    Assert.Equal(face, locker!.Owner.Position);
                    break;
                default: Assert.Equal(card.Owner.Position, copy!.Position); break;
            }
        }
    }

    // A card kept awake by its obstacle but not flying leaves the tutorial's copy where the tutorial lifted it.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void The_tutorials_copy_follows_its_card_only_while_the_card_flies_to_the_waste(float flyTimeLeft, bool follows)
    {
        using var f = new BoardFixture();
        var card = f.AddCard("5_h", 0f, 0f);
        // Without this obstacle the card with flight time 0 could rest, and the copy would stay
        // put for that reason alone.
        f.AddLocker("ice", 0f, 0f, card);
        // The lifted place differs from the card's later (40, 30), and the 1.1 scale from a plain
        // 1, so unwanted following would show in either.
        var lifted = new Vector3(0f, 80f, 0f);
        var copy = new SceneObject("copy") { Position = lifted, LocalScale = new Vector3(1.1f, 1.1f, 1f) };
        card.m_attachedTutorObj = new HighlitedObjectsInfo(card.Owner) { m_clonedObject = copy };
        card.m_flyToDeckTimeLeft = flyTimeLeft;
        card.Owner.LocalPosition = new Vector3(40f, 30f, 0f);
        f.Step(2);
        Assert.False(card.IsResting);
        Assert.Equal(follows ? card.Owner.Position : lifted, copy.Position);
        if (!follows) Assert.Equal(new Vector3(1.1f, 1.1f, 1f), copy.LocalScale);
    }
}
