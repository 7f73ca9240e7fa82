namespace HatchLab.Engine.Content;

/// <summary>A number field that content may not set below zero (prices, speeds); the reader refuses it with the file and JSON path.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotNegativeAttribute : Attribute;
