namespace Engine.Analytics;

/// <summary>One event handed to the analytics service: a design event carries a value, a progression event a status and a score.</summary>
public sealed record AnalyticsEvent(string Kind, string Name, float? Value, int? Status, int? Score);
