namespace Kolvane.Core.Config;

/// <summary>Where a key sits on a choice field and what it shows: a literal label or an "@" localisation token.</summary>
public readonly record struct ChoiceKey(int Column, int Row, string Text);
