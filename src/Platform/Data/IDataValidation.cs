namespace TamsorGames.Platform.Data;

/// <summary>A component or asset that checks its own loaded data. The loader calls it once everything is
/// built and reports each message at the object's JSON path. (A public <c>string Validate()</c> method,
/// null when all is well, is called the same way.)</summary>
public interface IDataValidation
{
    IEnumerable<string> Validate();
}
