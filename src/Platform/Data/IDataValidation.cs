namespace TamsorGames.Platform.Data;

/// <summary>The one way a component or asset checks its loaded data beyond what its fields declare (ranges
/// and references by <see cref="DataRuleAttribute"/>s): rules that tie several fields or objects together.
/// The loader calls it once everything is built and reports each message at the object's JSON path.</summary>
public interface IDataValidation
{
    IEnumerable<string> Validate();
}
