namespace Apex;

/// <summary>What a driver hands a vehicle controller in one frame.</summary>
public readonly record struct VehicleInputs(float Motor, float Brake, float Steer, float Handbrake, bool Nitro)
{
    /// <summary>
    /// For a motorbike: the device's brake counts only with the throttle open; with it closed the bike gets a light
    /// constant brake (which makes it roll back slowly from rest), released while the rider plays the backward animation.
    /// </summary>
    public static VehicleInputs ForBike(float accel, float brake, float steer, bool nitro, bool backMoving) =>
        accel > 0f
            ? new VehicleInputs(accel, brake, steer, 0f, nitro)
            : new VehicleInputs(0f, backMoving ? 0f : 0.1f, steer, 0f, nitro);

    /// <summary>For a car: braking closes the throttle.</summary>
    public static VehicleInputs ForCar(float accel, float brake, float steer, float handbrake, bool nitro) =>
        new(brake > 0f ? 0f : accel, brake, steer, handbrake, nitro);
}
