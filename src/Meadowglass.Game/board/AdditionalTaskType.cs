namespace Meadowglass.Game;

public enum AdditionalTaskType
{
    COLLECT_SUITS = 0,
    COLLECT_NAMES = 1,
}
