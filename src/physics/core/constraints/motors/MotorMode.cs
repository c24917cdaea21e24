namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Whether a motor drives toward a velocity or toward a position.</summary>
public enum MotorMode
{
    VelocityMotor = 0,
    Servomechanism = 1,
}
