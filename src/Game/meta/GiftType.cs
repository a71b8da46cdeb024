/// <summary>What an opened gift box gives: an arrow or coins.</summary>
public enum GiftType
{
    Arrow = 0,
    Money = 1,
}
