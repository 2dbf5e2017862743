/// <summary>What the autoplayer reports once it has won a level: which one, and after how many seconds of game time.</summary>
public sealed record AutoplayWin(int Level, float Seconds);
