namespace TamsorGames;

/// <summary>What a level's verdict is about: a stick figure of a drawing level, the released object of a
/// rope level. A level without one would be won without playing, so the data check demands one.</summary>
public interface ILevelGoal { }
