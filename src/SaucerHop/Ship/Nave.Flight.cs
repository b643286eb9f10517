/*
 * Turns touches, mouse presses and keys into velocity, rotation and gravity changes on the ship's
 * body. A press goes through HandleJump to JumpLeft or JumpRight and ends in PerformJump, while a
 * drag goes to DetectSwipe, which starts the dive sequence. Glides run separately on a timer and
 * borrow the body's gravity and drag until ResetHorizontalMovement gives them back. The paths meet
 * in shared flags: inputActivo gates them all, and deslizando lets a hop cancel the stop that a
 * running dive still has ahead.
 */
using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

// Input and flight: hops set the velocity outright and tilt the ship to an absolute angle,
// which eases back every frame; a downward swipe dives; keypad keys glide.
public partial class Nave
{
    /// <summary>Presses left of this viewport x hop left.</summary>
    const float LeftBandEnd = 0.45f;
    /// <summary>Presses right of this viewport x hop right.</summary>
    const float RightBandStart = 0.55f;
    /// <summary>Pixels a drag must go down (and stay under sideways) to dive.</summary>
    const float SwipeThreshold = 100f;
    /// <summary>Degrees per second of the dive turn: reaches upside down within one frame.</summary>
    const float DiveTurnSpeed = 1_000_000f;

    static readonly WaitForSeconds DiveStopDelay = new(0.3f);
    static readonly WaitForSeconds DiveEndDelay = new(1f);
    static readonly WaitForSeconds HintDelay = new(1f);
    readonly Sequence dive, hideHint;

    /// <summary>
    /// Touch takes precedence over the mouse, but the keys are read in either case. A press hops at
    /// once and also opens a possible swipe, so a drag begun in a side band hops first and then
    /// dives.
    /// </summary>
    void HandleInput()
    {
        if (!inputActivo) return;

        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                HandleJump(touch.position);
                startTouchPosition = touch.position;
                isSwiping = true;
            }
            else if (touch.phase == TouchPhase.Moved && isSwiping)
            {
                currentTouchPosition = touch.position;
                DetectSwipe();
            }
            else if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)
            {
                isSwiping = false;
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            HandleJump(Input.mousePosition);
            startTouchPosition = Input.mousePosition;
            isSwiping = true;
        }
        else if (Input.GetMouseButton(0) && isSwiping)
        {
            currentTouchPosition = Input.mousePosition;
            DetectSwipe();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            isSwiping = false;
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
            JumpLeft();
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
            JumpRight();
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S))
            StartCoroutine(dive);
    }

    /// <summary>
    /// The middle band does nothing: at viewport x 0.4 the ship hops left, at 0.5 not at all, at
    /// 0.6 right. A swipe begun there dives without a hop.
    /// </summary>
    void HandleJump(Vector2 screenPosition)
    {
        var viewport = mainCamera!.ScreenToViewportPoint(screenPosition);
        if (viewport.X < LeftBandEnd)
            JumpLeft();
        else if (viewport.X > RightBandStart)
            JumpRight();
    }

    void JumpLeft()
    {
        if (!inputActivo || tutorialMoverseIzquierda) return;
        deslizando = false;
        mirandoIzquierda = true;
        if (enBorbuja)
            PerformJump(-1f, -rotationAngle);
        else
            PerformJump(-horizontalMove, rotationAngle);
    }

    void JumpRight()
    {
        if (!inputActivo || tutorialMoverseDerecha) return;
        deslizando = false;
        mirandoIzquierda = false;
        if (enBorbuja)
            PerformJump(1f, -rotationAngle);
        else
            PerformJump(horizontalMove, -rotationAngle);
    }

    /// <summary>
    /// Inside a bubble the parent's body is moved instead, and the return skips the tilt, the sound
    /// and the clock start.
    /// </summary>
    void PerformJump(float moveDirection, float rotation)
    {
        if (enBorbuja)
        {
            transform.parent!.sceneObject.GetComponent<Rigidbody2D>()!.velocity = new Vector2(moveDirection, 1f);
            return;
        }

        if (!yaSeMostroComoJugar && animatorFlechas != null)
            StartCoroutine(hideHint);

        // The first hop starts the clock, also after a crash that stopped and zeroed it.
        if (!seguirContando)
            seguirContando = true;

        Instantiate(currentJumpSoundPrefab!, transform.position, transform.rotation);
        // Replacing the velocity makes each hop equally strong whatever the fall speed. Inverter
        // zones make jumpForce negative, which turns the hop downwards.
        rb!.velocity = new Vector2(moveDirection, jumpForce);
        transform.rotation = Rotations.AboutZ(rotation);
    }

    void SmoothRotateBackToOriginal()
    {
        transform.rotation = Rotations.Lerp(transform.rotation, originalRotation, Time.deltaTime * rotationSpeed);
    }

    /// <summary>
    /// Screen y grows upwards, so a downward drag is negative: from (300, 500) to (340, 390) gives
    /// down -110 and sideways 40, which dives.
    /// </summary>
    void DetectSwipe()
    {
        float down = currentTouchPosition.Y - startTouchPosition.Y;
        float sideways = MathF.Abs(currentTouchPosition.X - startTouchPosition.X);
        if (down < -SwipeThreshold && sideways < SwipeThreshold)
        {
            StartCoroutine(dive);
            // Closes the swipe so that one drag starts one dive.
            isSwiping = false;
        }
    }

    IEnumerator DownDesliz()
    {
        if (!puedeDeslizar) yield break;
        deslizando = true;
        if (!inputActivo) yield break;

        // A 0.02 s frame allows 20,000 degrees, far over the 180 needed.
        transform.rotation = Rotations.RotateTowards(transform.rotation, Rotations.AboutZ(180f), Time.deltaTime * DiveTurnSpeed);
        rb!.velocity = new Vector2(0f, -jumpForce);

        yield return DiveStopDelay;
        // A hop during the 0.3 s wait clears deslizando, and its velocity must not be wiped here.
        if (deslizando)
            rb.velocity = Vector2.Zero;

        yield return DiveEndDelay;
        deslizando = false;
    }

    void HandleHorizontalMovement()
    {
        if (!inputActivo) return;

        if (isGlidingHorizontal)
        {
            horizontalTimer -= Time.deltaTime;
            if (horizontalTimer <= 0f)
                ResetHorizontalMovement();
        }

        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.DownArrow))
            ResetHorizontalMovement();
        else if (Input.GetKeyDown(KeyCode.Keypad6))
            StartGlide(horizontalSpeed);
        else if (Input.GetKeyDown(KeyCode.Keypad4))
            StartGlide(-horizontalSpeed);
    }

    /// <summary>
    /// Zero gravity keeps the glide level. Pressing again during a glide restarts the timer.
    /// </summary>
    void StartGlide(float speed)
    {
        isGlidingHorizontal = true;
        horizontalTimer = horizontalDuration;
        rb!.gravityScale = 0f;
        rb.drag = dragAmount;
        rb.velocity = new Vector2(speed, 0f);
    }

    /// <summary>Ends a running glide: gravity and drag go back to the body's own values.</summary>
    public void ResetHorizontalMovement()
    {
        // Crashes call this too; without the guard, they would overwrite gravity set by a zone
        // when no glide is running.
        if (!isGlidingHorizontal) return;
        isGlidingHorizontal = false;
        rb!.gravityScale = originalGravity;
        rb.drag = originalDrag;
        horizontalTimer = 0f;
    }

    /// <summary>Hides the control-hint arrows a second after a hop and remembers that they were shown.</summary>
    IEnumerator desactivarFlechas()
    {
        yield return HintDelay;
        animatorFlechas!.sceneObject.SetActive(false);
        Prefs.SetInt("yaSeMostroComoJugar", 1);
        Prefs.Save();
    }
}
