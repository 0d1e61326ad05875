#!/usr/bin/env python3
"""The road from the lobby to a match and back, played as a player would, with screenshots of every screen.

Two instances under Xvfb with two profiles share a local game server started for the run on a port of its own.
Its new players begin past the tutorial and the lobby's chest guide (--guide-step 2), so each instance comes to the
lobby, opens the cup picker, picks the first cup, both are matched, see the versus card, play the match to its end,
see the result and return to the lobby. With --robot one instance plays the server's robot instead (the server
runs with --robot). The instances are driven only by input commands of the host's --control option (taps through
the window's input layer); their '@' report lines tell which windows show.

Build first (dotnet build Tennis.slnx), then: python3 tools/RoadShow/road_show.py [--robot] [--out DIR]
Screenshots go to artifacts/screens/road/ by default; each instance's output goes beside them as NAME.log.
"""
import argparse, os, shutil, socket, subprocess, sys, tempfile, threading, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
HOST = os.path.join(ROOT, "src/Host.Desktop/bin/Debug/net10.0/Host.Desktop.dll")
SERVER = os.path.join(ROOT, "tools/GameServer/Cli/bin/Debug/net10.0/GameServer.Cli.dll")
MAIN, MATCH, RESULT, SCOREBOARD, CUPS = "1", "2", "3", "5", "10"
# Where the buttons are in a 1280x720 window (pixels from the top left).
PLAY = (1040, 290)
FIRST_CUP = (193, 400)
EXIT = (790, 666)
COURT_TAP = (900, 330)
SETTINGS = (1220, 55)
FORFEIT = (640, 509)
MATCH_SETTINGS, MESSAGE_BOX, DAILY_BONUS = "39", "30", "34"
CLAIM = (640, 507)
SWIPE = (880, 420, 900, 240)


class Instance:
    def __init__(self, name, env, out, port):
        self.name, self.out = name, out
        self.windows, self.state, self.shots = set(), "", set()
        self.log = open(os.path.join(out, name + ".log"), "w")
        cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", HOST, "--profile", name, "--server-port", str(port), "--control"]
        self.proc = subprocess.Popen(cmd, env=env, cwd=ROOT, stdin=subprocess.PIPE, stdout=subprocess.PIPE,
                                     stderr=subprocess.STDOUT, text=True, bufsize=1)
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.proc.stdout:
            self.log.write(line)
            if line.startswith("@windows"):
                self.windows = set(line.split()[1:])
            elif line.startswith("@state"):
                self.state = line.split()[1] if len(line.split()) > 1 else ""
            elif line.startswith("@shot"):
                self.shots.add(line[6:].strip())

    def send(self, command):
        self.proc.stdin.write(command + "\n")
        self.proc.stdin.flush()

    def click(self, at):
        self.send("click %d %d" % at)

    def wait(self, what, pred, timeout=60):
        end = time.time() + timeout
        while time.time() < end:
            if self.proc.poll() is not None:
                raise SystemExit("%s exited while waiting for %s" % (self.name, what))
            if pred():
                return
            time.sleep(0.05)
        raise SystemExit("%s: no %s after %d s (windows %s, state %s)" % (self.name, what, timeout, sorted(self.windows), self.state))

    def shot(self, label):
        path = os.path.join(self.out, "%s-%s.png" % (self.name, label))
        if os.path.exists(path):
            os.remove(path)
        self.send("shot " + path)
        self.wait("screenshot " + label, lambda: path in self.shots and os.path.exists(path), 20)
        print("  " + os.path.relpath(path, ROOT), flush=True)

    def shown(self, window):
        return window in self.windows

    def close(self):
        if self.proc.poll() is None:
            self.send("quit")
            try:
                self.proc.wait(20)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        self.log.close()


def to_lobby(p):
    p.wait("lobby", lambda: p.shown(MAIN) and p.state == "Login", 120)
    time.sleep(2)
    p.shot("1-lobby")
    # A new player's first day offers the daily bonus over the lobby.
    if p.shown(DAILY_BONUS):
        p.click(CLAIM)
        p.wait("the bonus claimed", lambda: not p.shown(DAILY_BONUS), 20)
        time.sleep(1.5)
        p.shot("1b-lobby-bonus-claimed")


def pick_first_cup(p):
    p.click(PLAY)
    p.wait("cup picker", lambda: p.shown(CUPS))
    time.sleep(0.6)
    p.shot("2-cup-picker")
    p.click(FIRST_CUP)
    p.wait("matchmaking screen", lambda: p.shown(MATCH))
    time.sleep(0.4)
    p.shot("3-matchmaking")


def versus(p):
    p.wait("game start", lambda: p.state == "InMatch", 60)
    # The roll slows down and stops on the opponent, then the stakes and the versus sign play until the court loads.
    for k in range(16):
        if not p.shown(MATCH):
            break
        time.sleep(0.5)
        p.shot("4-versus-%d" % k)


def play_to_the_end(p, timeout=900):
    p.wait("court", lambda: p.shown(SCOREBOARD), 90)
    time.sleep(3)
    p.shot("5-match")
    # The in-match settings and the forfeit question; the back key answers BACK, so the match goes on.
    p.click(SETTINGS)
    p.wait("in-match settings", lambda: p.shown(MATCH_SETTINGS), 20)
    time.sleep(0.5)
    p.shot("5b-match-settings")
    p.click(FORFEIT)
    p.wait("forfeit question", lambda: p.shown(MESSAGE_BOX) and not p.shown(MATCH_SETTINGS), 20)
    time.sleep(0.5)
    p.shot("5c-forfeit-question")
    p.send("key Escape")
    p.wait("the match again", lambda: not p.shown(MESSAGE_BOX), 20)
    end, k = time.time() + timeout, 0
    while not p.shown(RESULT):
        if time.time() > end:
            raise SystemExit(p.name + ": the match did not end")
        # Play as a player would: taps and swipes on the court serve and swing at the ball.
        if k % 2 == 0:
            p.click(COURT_TAP)
        else:
            p.send("swipe %d %d %d %d 6" % SWIPE)
        time.sleep(0.5)
        k += 1
        if k % 40 == 0:
            p.shot("6-match-%d" % (k // 40))


def result_and_back(p):
    p.wait("result", lambda: p.shown(RESULT), 60)
    time.sleep(1.6)
    p.shot("7-result")
    time.sleep(3.6)
    p.shot("8-result-buttons")
    p.click(EXIT)
    p.wait("lobby again", lambda: p.shown(MAIN) and not p.shown(RESULT), 30)
    time.sleep(1.5)
    p.shot("9-lobby-after")


def both(players, step):
    errors = []

    def run(p):
        try:
            step(p)
        except BaseException as ex:  # reported after both have finished
            errors.append(ex)
    threads = [threading.Thread(target=run, args=(p,)) for p in players]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    if errors:
        raise errors[0]


def wait_for_port(port, server, timeout=60):
    end = time.time() + timeout
    while time.time() < end:
        if server.poll() is not None:
            raise SystemExit("the game server exited (see server.log)")
        with socket.socket() as s:
            if s.connect_ex(("127.0.0.1", port)) == 0:
                return
        time.sleep(0.2)
    raise SystemExit("the game server did not listen on %d within %d s" % (port, timeout))


def main():
    global HOST, SERVER
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--robot", action="store_true", help="one instance against the server's robot")
    ap.add_argument("--out", default=os.path.join(ROOT, "artifacts", "screens", "road"))
    ap.add_argument("--host-dll", default=HOST, help="the desktop host to run (default: this tree's Debug build)")
    ap.add_argument("--server-dll", default=SERVER, help="the game server CLI to run")
    args = ap.parse_args()
    HOST, SERVER = os.path.abspath(args.host_dll), os.path.abspath(args.server_dll)
    out = os.path.abspath(args.out)
    os.makedirs(out, exist_ok=True)
    data = tempfile.mkdtemp(prefix="road-show-")
    # Fresh players: the game's data folder (profiles) and the server's player files live in a temporary home.
    env = dict(os.environ, XDG_DATA_HOME=data)
    # A game server port of this run's own, so no other server on the machine answers these instances.
    with socket.socket() as probe:
        probe.bind(("127.0.0.1", 0))
        port = probe.getsockname()[1]
    players, server = [], None
    try:
        cmd = ["dotnet", SERVER, str(port), os.path.join(data, "server"), "--guide-step", "2", "--udp-port", "0", "--http-port", "0"]
        server = subprocess.Popen(cmd + (["--robot"] if args.robot else []), cwd=ROOT,
                                  stdout=open(os.path.join(out, "server.log"), "w"), stderr=subprocess.STDOUT)
        wait_for_port(port, server)
        if args.robot:
            players = [Instance("robot", env, out, port)]
        else:
            players = [Instance("showA", env, out, port), Instance("showB", env, out, port)]
        both(players, to_lobby)
        for p in players:
            pick_first_cup(p)
        both(players, versus)
        both(players, play_to_the_end)
        both(players, result_and_back)
        print("done: screenshots in " + os.path.relpath(out, ROOT))
    finally:
        for p in players:
            p.close()
        if server is not None:
            server.terminate()
            server.wait(10)
        shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()
