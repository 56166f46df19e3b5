/*
 * Names the environment that AttributionSdk.Configure stores.
 */
namespace Qorv;

public enum AttributionEnvironment
{
    /// <summary>
    /// Value zero, so AttributionSdk.Environment reads as this until Configure runs.
    /// </summary>
    Sandbox,
    Production,
}
