using System.Numerics;
using Hordeline.Engine.Input;

namespace Hordeline.Engine.Scripting;

/// <summary>
/// One line of a script. <see cref="frames"/> is how many frames the step takes; <see cref="point"/> a screen point
/// (bottom-left origin, y up), null for a release where the pointer already is; <see cref="text"/> an interface path, a label or a file path; <see cref="amount"/> a wheel step's notches.
/// </summary>
public sealed record ScriptStep(int line, ScriptStepKind kind, int frames = 0, Vector2? point = null, string text = "", Key? key = null, float amount = 0f);
