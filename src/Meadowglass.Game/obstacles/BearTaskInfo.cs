namespace Meadowglass.Game;

/// <summary>One wish of a bear: a suit or a rank, the card it was drawn from, and whether a card ticked it.</summary>
public sealed class BearTaskInfo
{
    public const string UnknownCard = "unknown";

    public string m_value;
    public string m_cardValue;
    public bool m_completed;
    public string m_wasCompletedByCard = "";

    public BearTaskInfo(string value, string cardValue)
    {
        m_value = value;
        m_cardValue = cardValue;
    }

    public bool IsCompleted() => m_completed;

    public void SetCompleted(bool completed, string completedByCard)
    {
        m_completed = completed;
        m_wasCompletedByCard = completed ? completedByCard : "";
    }

    public static bool IsBearTaskListHaveVaule(List<BearTaskInfo> task, string value) => task.Any(t => t.m_value == value);
}
