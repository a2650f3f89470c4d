using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The record of one motorbike template: its crash figure, its sounds and its riding values.</summary>
public sealed class Moto : Component
{
    /// <summary>The crash figure copied at a crash; it has the children "moto" and "pelvis", each with a rigid body.</summary>
    public GameObject? ragdoll;
    public AudioClip? crashClip;
    public AudioClip? engineClip;
    public float minPitch = 0.8f;
    public float maxPitch = 3.0f;
    public float minSpeed = 50;
    public float maxSpeed = 150;
    public float acceleration = 80;
    public float deAcceleration = 80;
    public float speedUpStep = 20;
}
