namespace TamsorGames;

/// <summary>A level's judge, asked by the level-end card for one line on why the level was won or lost.</summary>
public interface IVerdictReason
{
    string VerdictReason(bool won);
}
