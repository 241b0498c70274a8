-- GET /api/v1/users/me/prefs with the bearer header, as the game's pull sends it.
-- KOLVANE_BENCH_TOKEN: an access token.
-- wrk -t4 -c50 -d10s --latency -s bench/server/get_prefs.lua http://127.0.0.1:8080/api/v1/users/me/prefs
wrk.method = "GET"
wrk.headers["Authorization"] = "Bearer " .. assert(os.getenv("KOLVANE_BENCH_TOKEN"), "KOLVANE_BENCH_TOKEN not set")

local failures = 0

response = function(status)
  if status ~= 200 then failures = failures + 1 end
end

done = function()
  if failures > 0 then io.stderr:write("non-200 answers: " .. failures .. "\n") end
end
